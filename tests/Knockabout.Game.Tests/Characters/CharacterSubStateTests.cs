/*
 * Checks that CharacterSubState runs its dead-state callbacks for the death of its own character,
 * in list order and a single time. Some tests raise the death event directly and others go through
 * Hit, but both paths end in the same handler.
 */
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class CharacterSubStateTests : GameTestBase
{
    [Fact]
    public void OnCharacterDeath_RaisedTwice_RunsCallbacksOnceInOrderWithOneSting()
    {
        var sounds = Spawn<RecordingSounds>();
        var c = BuildCharacter();
        var sub = c.SceneObject.AddComponent<CharacterSubState>();
        var calls = new List<string>();
        sub.OnDeadStateCallbacks.Add(new CharacterCallback(c.Transform, "first", () => calls.Add("first")));
        sub.OnDeadStateCallbacks.Add(new CharacterCallback(c.Transform, "second", () => calls.Add("second")));
        var ragdoll = c.GetComponent<RagdollAnimator>()!;

        // Another character's death comes first and must change nothing, otherwise the component
        // would already be spent when its own death arrives.
        EventManager.HitEvents.CharacterDeath.Raise(BuildCharacter(name: "Other").GetComponent<RagdollAnimator>()!);
        Assert.Empty(calls);

        EventManager.HitEvents.CharacterDeath.Raise(ragdoll);
        EventManager.HitEvents.CharacterDeath.Raise(ragdoll);

        Assert.Equal(["first", "second"], calls);
        // The component disables itself after the first run, and the repeated event must add
        // neither a callback nor a second sound.
        Assert.False(sub.Enabled);
        Assert.Equal([(ClipType.CandyRope, 1f)], sounds.OneShots);
    }

    [Fact]
    public void OnCharacterDeath_TargetDestroyed_SkipsThatCallback()
    {
        var c = BuildCharacter();
        var sub = c.SceneObject.AddComponent<CharacterSubState>();
        var lamp = new Engine.Scene.SceneObject("Lamp");
        var calls = 0;
        sub.OnDeadStateCallbacks.Add(new CharacterCallback(lamp.Transform, "Hide", () => calls++));
        // The callback outlives its target here. The tick lets the destruction take effect before
        // the hit, and the callback must then be skipped, not called on a dead object.
        lamp.Destroy();
        Tick();

        Hit(c);

        Assert.Equal(0, calls);
    }
}
