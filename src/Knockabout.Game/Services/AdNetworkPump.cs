using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Services;

/// <summary>
/// Runs the simulated ad network's frame on the main thread (due answers, then events in order),
/// and tells it when the app leaves and regains focus. The game's frame stands still while the
/// app is away, so both reports reach the ads manager in the first frame back.
/// </summary>
public sealed class AdNetworkPump : Behaviour
{
    public SimulatedAdNetwork? network;

    protected override void OnEnable() => Application.FocusChanged += OnFocusChanged;

    protected override void OnDisable() => Application.FocusChanged -= OnFocusChanged;

    private void OnFocusChanged(bool paused) => network?.ReportApplicationState(paused);

    protected override void Update() => network?.Pump();
}
