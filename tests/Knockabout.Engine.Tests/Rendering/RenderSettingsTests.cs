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
        Sky? seenByBuilder = Sky.Day();
        _rt.Scenes.Register("Next", _ => seenByBuilder = RenderSettings.Current.Skybox);
        RenderSettings.Current.Skybox = Sky.Night();
        RenderSettings.Current.Fog = false;
        _rt.Scenes.LoadSceneNow("Next");
        Assert.Null(seenByBuilder);
        Assert.True(RenderSettings.Current.Fog);
    }
}
