/*
 * Checks that loading a scene resets the render settings before the new scene's builder runs, so
 * that nothing leaks from the old scene.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Rendering;

public sealed class RenderSettingsTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void SceneLoad_SkySetByOldScene_IsClearedBeforeNewSceneBuilds()
    {
        // Starts as a sky, not null, so the later null check also proves that the builder ran.
        Sky? seenByBuilder = new Sky("Day", Color.FromHex("#3E8EDE"), Color.FromHex("#BFE3FA"), Color.FromHex("#8FB8D8"));
        _rt.Scenes.Register("Next", _ => seenByBuilder = RenderSettings.Current.Skybox);
        RenderSettings.Current.Skybox = new Sky("Night", Color.FromHex("#0B1030"), Color.FromHex("#2F3F7A"), Color.FromHex("#1A2148")) { Stars = 1f };
        // Differs from the value expected after loading, so the reset is visible.
        RenderSettings.Current.Fog = false;
        _rt.Scenes.LoadSceneNow("Next");
        Assert.Null(seenByBuilder);
        Assert.True(RenderSettings.Current.Fog);
    }
}
