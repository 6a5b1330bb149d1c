/*
 * Checks how scene loads replace objects and how a surviving singleton fares. Register sets up two
 * scenes, each building one named object, so a test can tell by name which scene has been built.
 * LoadSceneNow acts at once, while LoadScene and LoadSceneAsync need ticks before their effect
 * shows.
 */
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Scene;

[Collection(SingletonCollection.Name)]
public sealed class SceneLoadTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    private sealed class Manager : SingletonBehaviour<Manager>
    {
        protected override bool SurvivesSceneLoads => true;
        public int Awakes;
        /// <summary>
        /// Counts only for the instance that takes the singleton's place; a rejected duplicate
        /// stays at zero.
        /// </summary>
        protected override void OnAwake() => Awakes++;
    }

    private void Register()
    {
        _rt.Scenes.Register("Splash", _ => new SceneObject("splashThing"));
        _rt.Scenes.Register("Gameplay", _ => new SceneObject("gameThing"));
    }

    [Fact]
    public void LoadScene_DestroysOldObjects_KeepsSurvivors()
    {
        Register();
        _rt.Scenes.LoadSceneNow("Splash");
        var manager = new SceneObject("mgr").AddComponent<Manager>();
        var splashThing = _rt.Find("splashThing");
        Assert.NotNull(splashThing);

        _rt.Scenes.LoadScene("Gameplay");
        // The request alone destroys nothing; the old scene's object lives until the tick.
        Assert.False(splashThing!.IsDestroyed);
        _rt.Tick(1 / 60f);

        Assert.True(splashThing.IsDestroyed);
        Assert.False(manager.IsDestroyed);
        Assert.NotNull(_rt.Find("gameThing"));
        Assert.Equal("Gameplay", _rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void LoadSceneAsync_CompletesOnALaterFrame()
    {
        Register();
        _rt.Scenes.LoadSceneNow("Splash");
        var op = _rt.Scenes.LoadSceneAsync("Gameplay");
        _rt.Tick(1 / 60f);
        // One tick is not enough for the asynchronous load; it is done after the second.
        Assert.False(op.IsDone);
        _rt.Tick(1 / 60f);
        Assert.True(op.IsDone);
        Assert.NotNull(_rt.Find("gameThing"));
    }

    [Fact]
    public void Singleton_SecondInstanceDestroysItsOwnObject()
    {
        var first = new SceneObject("a").AddComponent<Manager>();
        var second = new SceneObject("b").AddComponent<Manager>();
        _rt.Tick(1 / 60f);
        Assert.Same(first, Manager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Equal(0, second.Awakes);
        Assert.Equal(1, first.Awakes);
    }

    [Fact]
    public void UnknownScene_Throws()
    {
        // The name is checked by the call itself, with no tick needed, and Assert.Throws accepts
        // exactly ArgumentException, not a derived type.
        Assert.Throws<ArgumentException>(() => _rt.Scenes.LoadScene("Nope"));
    }
}
