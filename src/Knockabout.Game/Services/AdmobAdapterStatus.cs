namespace Knockabout.Game.Services;

/// <summary>One mediation adapter's state after the app-open network started; <see cref="Latency"/> in milliseconds.</summary>
public sealed record AdmobAdapterStatus(string Name, bool Ready, string Description, int Latency);
