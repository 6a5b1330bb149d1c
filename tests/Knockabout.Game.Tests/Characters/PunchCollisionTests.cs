/*
 * Checks when PunchCollision throws a ragdoll: the character must have no points left, the
 * touching collider must carry a punching tag, and a second touch must add nothing. Place spawns a
 * character with a given health, Hitter makes the collider, and Touch hands a collision straight
 * to the component. Health is lowered separately, by raising OnCharacterHit, so a test raises it
 * before the touch it is meant to affect.
 */
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;
using static Knockabout.Game.Tests.Weapons.WeaponFixtures;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class PunchCollisionTests : GameTestBase
{
    public PunchCollisionTests()
    {
        RegisterRagdollCharacter(Runtime);
        BuildFloor();
    }

    /// <summary>
    /// Health is set before the ticks, so the character has run with it for 0.3 s by the time the
    /// caller raises a hit or touches a bone.
    /// </summary>
    private (CharacterStates States, PunchCollision Punch) Place(int health)
    {
        var c = Runtime.Templates.Spawn(RagdollCharacter);
        c.Transform.Position = new Vector3(0, 0, 4);
        var states = c.GetComponent<CharacterStates>()!;
        states.health = health;
        var punch = c.AddComponent<PunchCollision>();
        TickSeconds(0.3f);
        return (states, punch);
    }

    /// <summary>A collider tagged <paramref name="tag"/> just in front of the chest, on the rig's side.</summary>
    private static Collider Hitter(string tag)
    {
        var o = new SceneObject("Glove") { Tag = tag };
        o.Transform.Position = new Vector3(0.1f, 1.2f, 3.6f);
        var box = o.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.2f) });
        // Only handed to the character: it must not push the body itself.
        box.Enabled = false;
        return box;
    }

    /// <summary>
    /// The collision is made by hand with an empty list and a zero vector, so a throw that follows
    /// cannot depend on contacts measured by the physics step.
    /// </summary>
    private static void Touch(PunchCollision punch, BoneHandle bone, Collider hitter)
        => punch.OnBoneCollision(bone, new Collision(bone.Colliders[0], hitter, [], Vector3.Zero));

    [Theory]
    [InlineData(PunchCollision.HitTag, true)]
    [InlineData(PunchCollision.BreakableTag, true)]
    [InlineData("Ground", false)]
    [InlineData("Untagged", false)]
    public void Corpse_TouchedTwice_ThrownOnlyByTheFirstPunchingTouch(string tag, bool thrown)
    {
        var (states, punch) = Place(health: 1);
        // This hit takes the single point of health, so the character is already dead when the
        // glove touches it.
        EventManager.HitEvents.OnCharacterHit.Raise(states.Transform);
        var ragdoll = states.GetComponent<RagdollAnimator>()!;
        var chest = ragdoll.GetBone(BoneId.Chest)!;
        var hitter = Hitter(tag);

        using var log = Log.Capture(quiet: true);
        Touch(punch, chest, hitter);
        TickSeconds(0.1f);
        // Read before the second touch, so the spin of the fastest body is the work of the first
        // touch alone.
        var spin = ragdoll.RigidBodies.Max(b => b.AngularVelocity.Length());
        Touch(punch, chest, hitter);

        Assert.Equal(thrown, punch.isAlreadyCollided);
        // Counting to exactly one shows that the second touch was ignored; a plain search would
        // also pass with two.
        Assert.Equal(thrown ? 1 : 0, log.Lines.Count(l => l.Message == "Collided Chest"));
        Assert.Equal(thrown ? 1 : 0, log.Lines.Count(l => l.Message == $"Character Collided with {hitter.SceneObject.Name}"));
        if (!thrown)
            return;
        Assert.True(spin > 10f, $"the body spins at only {spin} rad/s");
        // Away from the glove (which stands on the rig's side, towards −z) and into the scene.
        TickSeconds(0.5f);
        // The character was placed at z 4 with the glove at 3.6, so the chest must end more than
        // 0.5 beyond the starting point.
        Assert.True(chest.Body.Position.Z > 4.5f, $"chest at {chest.Body.Position}");
        Assert.Equal(PunchCollision.LimpMultiplier, ragdoll.MuscleMultiplier, 3);
        Assert.All(ragdoll.RigidBodies, b => Assert.Equal(0f, b.Drag));
    }

    [Fact]
    public void LivingCharacter_PunchedWithPointsToSpare_StaysAndKeepsItsThrowForTheKillingPunch()
    {
        var (states, punch) = Place(health: 2);
        var ragdoll = states.GetComponent<RagdollAnimator>()!;
        var chest = ragdoll.GetBone(BoneId.Chest)!;
        var hitter = Hitter(PunchCollision.HitTag);

        // The arm's own contact comes first: one point taken, one left.
        EventManager.HitEvents.OnCharacterHit.Raise(states.Transform);
        // A touch with a point left must not use up the single throw, or the killing punch below
        // would do nothing.
        Touch(punch, chest, hitter);
        Assert.False(punch.isAlreadyCollided);
        Assert.False(ragdoll.IsFalling);

        EventManager.HitEvents.OnCharacterHit.Raise(states.Transform);
        Touch(punch, chest, hitter);
        Assert.True(punch.isAlreadyCollided);
        Assert.True(ragdoll.IsFalling);
    }
}
