using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class CharacterFreezeTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();
    private readonly RecordingSounds _sounds;

    public CharacterFreezeTests()
    {
        Runtime.Trace = _trace;
        _sounds = Spawn<RecordingSounds>();
        CharacterTemplates.Register(Runtime.Templates);
    }

    private CharacterFreeze Person(string name = "Man")
    {
        var person = Runtime.Templates.Spawn(CharacterTemplates.Man);
        person.Name = name;
        // The tick lets the new character start up before anything freezes it.
        Tick();
        return person.GetComponent<CharacterFreeze>()!;
    }

    /// <summary>
    /// Keeps only the freeze, death and cut channels, in the order raised, so that unrelated events
    /// cannot upset the comparisons.
    /// </summary>
    private List<string> IceEvents() => _trace.Channels
        .Where(c => c.Channel is "HitEvents.CharacterDeath" or "HitEvents.CharacterCut" or "HitEvents.CharacterFreeze")
        .Select(c => c.Channel).ToList();

    private int IceBreaks => _sounds.OneShots.Count(s => s.Type == ClipType.Ice_break);

    [Fact]
    public void Freeze_LeftAlone_IsAGlassyStatueThenShattersAfterItsDelayOnce()
    {
        var freeze = Person();
        var states = freeze.GetComponent<CharacterStates>()!;
        freeze.Freeze();
        Assert.Equal(CharacterState.Frozen, states.currentState);
        Assert.Contains((ClipType.Ice_hit, 1f), _sounds.OneShots);

        Tick(2);
        var statue = freeze.bakedObj!;
        Assert.Equal("BakedMesh", statue.Name);
        Assert.Same(freeze.Transform, statue.Transform.Parent);
        Assert.Equal(GameLayers.RagdollCharacter, statue.Layer);
        Assert.Equal(ShadingModel.Ice, statue.GetComponent<MeshRenderer>()!.Material!.Shading);
        Assert.True(statue.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount > 100);
        Assert.False(freeze._bakedDestructible!.CanBeObliterated);
        // The person's own visual must no longer be found here, or it would show together with the
        // statue.
        Assert.DoesNotContain(freeze.GetComponentsInChildren<MeshRenderer>(), r => r.Name == "Visual");

        // The statue is whole after about 1.4 s and broken after about 1.6 s, so its delay must
        // end between the two.
        TickSeconds(1.4f);
        Assert.False(freeze.isDestroyed);
        Assert.Equal(CharacterState.Frozen, states.currentState);

        TickSeconds(0.2f);
        Assert.True(freeze.isDestroyed);
        Assert.Equal(CharacterState.Dead, states.currentState);
        Assert.Equal(0, states.health);
        // The list is kept now because the pieces outlive the statue, and their fading and removal
        // are checked later.
        var debris = freeze._bakedDestructible.Debris;
        Assert.NotEmpty(debris);
        Assert.True(statue.IsDestroyed);

        TickSeconds(3f);
        Assert.Equal(["HitEvents.CharacterFreeze", "HitEvents.CharacterDeath", "HitEvents.CharacterCut"], IceEvents());
        Assert.Equal(1, IceBreaks);
        // The pieces fell and faded on the way out.
        Assert.All(debris.Where(d => !d.IsDestroyed), d => Assert.True(d.GetComponent<MeshRenderer>()!.Material!.Color.A < 0.6f));
        // By about 4.2 s after the break every piece must be gone, or debris would pile up in the
        // scene.
        TickSeconds(1.2f);
        Assert.All(debris, d => Assert.True(d.IsDestroyed));
    }

    [Fact]
    public void Shatter_BeforeTheDelay_ShattersOnceAndNoSelfShatterFollows()
    {
        var freeze = Person();
        freeze.Freeze();
        TickSeconds(0.5f);

        freeze.Shatter();
        Tick();
        Assert.True(freeze.isDestroyed);
        Assert.True(freeze._bakedDestructible!.IsBroken);
        // Neither a repeated call nor a cut event from outside may break the statue again, and the
        // 3 s wait runs past the moment it would have shattered by itself.
        freeze.Shatter();
        EventManager.HitEvents.CharacterCut.Raise(freeze.Transform);
        TickSeconds(3f);

        // The second cut is the one raised by hand above. The repeated Shatter adds no event, and
        // there is still one death and one sound.
        Assert.Equal(["HitEvents.CharacterFreeze", "HitEvents.CharacterDeath", "HitEvents.CharacterCut", "HitEvents.CharacterCut"], IceEvents());
        Assert.Equal(1, IceBreaks);
    }

    [Fact]
    public void CutInTheFrameBeforeTheStatue_StatueBreaksAsSoonAsItIsMade()
    {
        var freeze = Person();
        freeze.Freeze();
        // No tick has run since the freeze, so there is no statue to break yet. The request has to
        // be remembered until it is built, or the character would stand there until the delay ran
        // out.
        freeze.Shatter();
        Tick(2);

        Assert.True(freeze._bakedDestructible!.IsBroken);
        TickSeconds(2f);
        Assert.Equal(1, IceBreaks);
    }

    [Fact]
    public void FreezeAndCut_OfAnotherCharacter_AreIgnored()
    {
        var freeze = Person("A");
        var other = Person("B");

        other.Freeze();
        // These events reach every character, so each must compare the transform it is sent with
        // its own before acting.
        EventManager.HitEvents.CharacterCut.Raise(other.Transform);
        Tick(2);

        Assert.Null(freeze.bakedObj);
        Assert.False(freeze.isDestroyed);
        Assert.Equal(CharacterState.Active, freeze.GetComponent<CharacterStates>()!.currentState);
    }

    [Fact]
    public void Freeze_ADeadCharacter_DoesNothing()
    {
        var freeze = Person();
        // The hit kills the character first, and a dead one must neither get a statue nor announce
        // a freeze.
        EventManager.HitEvents.OnCharacterHit.Raise(freeze.Transform);

        freeze.Freeze();
        Tick(2);

        Assert.Null(freeze.bakedObj);
        Assert.DoesNotContain("HitEvents.CharacterFreeze", _trace.ChannelNames);
    }
}
