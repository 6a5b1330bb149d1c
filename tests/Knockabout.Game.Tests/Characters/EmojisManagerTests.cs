/*
 * Checks EmojisManager and the face effects it owns: how they are built, which one is shown, and
 * where. Each test gets a new manager and a bare transform standing in for a character at (2, 0.5,
 * 7). Playing an emoji places the matching effect above that transform and, when a camera is
 * present, lowers it enough to keep the face on screen.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class EmojisManagerTests : GameTestBase
{
    private readonly EmojisManager _manager;
    private readonly Transform _character;

    public EmojisManagerTests()
    {
        _manager = EmojisManager.Build();
        _character = new SceneObject("Character").Transform;
        _character.Position = new Vector3(2, 0.5f, 7);
    }

    /// <summary>
    /// Single also guards the set-up: it throws when a kind is missing or listed twice.
    /// </summary>
    private EmojiEffect Effect(EmojiType type) => _manager.emojis.Single(e => e.type == type).particle;

    [Fact]
    public void Build_EveryKind_HasOneHiddenEffect()
    {
        Assert.Equal(Enum.GetValues<EmojiType>(), _manager.emojis.Select(e => e.type));
        Assert.All(_manager.emojis, e => Assert.False(e.particle.face!.SceneObject.ActiveSelf));
        Assert.Same(_manager, EmojisManager.Instance);
        Assert.Same(_manager, Runtime.FindFirst<IEmojiPlayer>());
    }

    [Fact]
    public void Build_EveryFacePart_IsFlatColourThatNoLightOrShadowDarkens()
    {
        // Inactive children are included because the faces are hidden until played; without them
        // the list would come back empty.
        var parts = _manager.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(parts);
        Assert.All(parts, r =>
        {
            Assert.Equal(ShadingModel.Unlit, r.Material!.Shading);
            Assert.False(r.CastShadows, r.SceneObject.Name);
        });
    }

    [Fact]
    public void PlayEmoji_Kind_ShowsItsEffectThreeUnitsAboveTheCharacterThenHidesIt()
    {
        _manager.PlayEmoji(_character, EmojiType.Cry);

        var cry = Effect(EmojiType.Cry);
        // The character stands at Y = 0.5 and the effect goes three units higher, which gives 3.5;
        // X and Z stay the same.
        Assert.Equal(new Vector3(2, 3.5f, 7), cry.Transform.Position);
        Assert.True(cry.IsShowing);
        Assert.All(_manager.emojis.Where(e => e.type != EmojiType.Cry), e => Assert.False(e.particle.IsShowing));
        TickSeconds(EmojiEffect.ShowSeconds + 0.1f);
        Assert.False(cry.face!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The low body puts the face at 3.5, which fits in view, so it stays there. The high one would
    /// put it at 9, far above a camera at 1.7, so it must be lowered.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(6f, true)]
    public void PlayEmoji_BodyHighInView_FaceStaysBelowTheTopEdge(float bodyHeight, bool lowered)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(2, 1.7f, -1);
        _character.Position = new Vector3(2, bodyHeight, 7);

        _manager.PlayEmoji(_character, EmojiType.Angry);

        var angry = Effect(EmojiType.Angry);
        var at = angry.Transform.Position;
        var raised = _character.Position + new Vector3(0, EmojisManager.Height, 0);
        Assert.Equal(lowered, at.Y < raised.Y - 0.01f);
        // Straight down, at the same depth, and the risen face's top inside the screen, below the margin.
        Assert.Equal(raised.X, at.X, 3);
        Assert.Equal(raised.Z, at.Z, 3);
        // The face rises while it shows, so its highest point is the start plus the full rise plus
        // half its size. Screen Y grows downwards, hence a larger value means further below the
        // top edge.
        var top = camera.WorldToScreenPoint(at + new Vector3(0, EmojiEffect.RiseUnits + angry.size / 2f, 0));
        Assert.True(top.Y >= EmojisManager.TopMargin - 0.5f, $"the face's top is at {top.Y}");
    }

    [Fact]
    public void PlayRandomEmoji_OneKindListedOrNone_PlaysThatKindOrNothing()
    {
        // Twenty draws make it very unlikely that a pick outside the one-entry list would go
        // unnoticed.
        for (var i = 0; i < 20; i++)
            _manager.PlayRandomEmoji(_character, [EmojiType.Queasy]);
        Assert.True(Effect(EmojiType.Queasy).IsShowing);
        Assert.Single(_manager.emojis, e => e.particle.IsShowing);

        // An empty list and a kind with no entry must both do nothing without throwing. No time
        // passes in this test, so the one effect still showing is Queasy.
        _manager.emojis.RemoveAll(e => e.type == EmojiType.Shock);
        _manager.PlayRandomEmoji(_character, []);
        _manager.PlayEmoji(_character, EmojiType.Shock);
        Assert.Single(_manager.emojis, e => e.particle.IsShowing);
    }

    [Fact]
    public void Build_SecondManager_DestroysItselfAndKeepsTheFirst()
    {
        var second = EmojisManager.Build();
        // Destruction is checked after a tick, and the instance must still be the first manager,
        // so the second must not take over on its way out.
        Tick();
        Assert.True(second.IsDestroyed);
        Assert.Same(_manager, EmojisManager.Instance);
    }
}
