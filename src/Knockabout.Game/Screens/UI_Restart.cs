using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Screens;

/// <summary>Fixes the frame rate at 60 when created; <see cref="ReStarT"/> reloads the whole active scene.</summary>
public sealed class UI_Restart : Behaviour
{
    public const int FrameRate = 60;

    protected override void Awake() => Application.TargetFrameRate = FrameRate;

    /// <summary>Loads the active scene again, which restarts everything in it.</summary>
    public void ReStarT() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.Name);
}
