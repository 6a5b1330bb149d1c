/*
 * Checks what happens when a thrown body hits another character or a prop. A dead body deals one
 * strike to the first character it meets and is then spent, while props react to it without that
 * limit. Some cases fling a ragdoll and let the physics find the contacts. Others hand contacts
 * straight to the collision handler, which fixes their order exactly. The outcome is read from
 * states, the hit counter and the recorded event channels.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;
using Knockabout.Game.Tests.Weapons;
using static Knockabout.Game.Tests.Weapons.WeaponFixtures;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class CharacterCollisionsTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();

    public CharacterCollisionsTests()
    {
        Runtime.Trace = _trace;
        RegisterRagdollCharacter(Runtime);
        BuildFloor();
        Spawn<ForceHandler>().forceAmount = 10f;
    }

    /// <summary>
    /// All characters stand at z = 4, so x alone decides who is in whose way.
    /// </summary>
    private CharacterStates Place(float x, int health)
    {
        var c = Runtime.Templates.Spawn(RagdollCharacter);
        c.Transform.Position = new Vector3(x, 0, 4);
        var states = c.GetComponent<CharacterStates>()!;
        states.health = health;
        return states;
    }

    /// <summary>Flings <paramref name="body"/> sideways at chest height into whoever stands at x = 0.</summary>
    private void Fling(CharacterStates body)
    {
        var ragdoll = body.GetComponent<RagdollAnimator>()!;
        ragdoll.SwitchToFalling();
        // Without muscle power the body flies limp instead of pulling itself back into its pose.
        ragdoll.MusclePower = 0f;
        foreach (var b in ragdoll.RigidBodies)
        {
            b.Position += new Vector3(0, 0.3f, 0);
            // Each part gets the same velocity, so the body travels as one. At 9 units a second it
            // covers the 1.6 to the target in about 0.18 s, well inside the 0.6 s that follow.
            b.Velocity = new Vector3(9f, 0.5f, 0);
        }
    }

    /// <summary>
    /// A corpse kills a target with health 1 and throws it. With health 2 the target loses one
    /// point and stays on its feet. A living body does no damage at all.
    /// </summary>
    [Theory]
    [InlineData(true, 1, CharacterState.Dead, 0, true)]
    [InlineData(true, 2, CharacterState.Active, 1, false)]
    [InlineData(false, 1, CharacterState.Active, 1, false)]
    public void FlyingBody_StrikesTheCharacterItHits_OnlyWhenDead(bool corpse, int health, CharacterState after, int healthAfter, bool thrown)
    {
        var projectile = Place(-1.6f, 1);
        var target = Place(0f, health);
        TickSeconds(0.3f);
        if (corpse)
            EventManager.HitEvents.OnCharacterHit.Raise(projectile.Transform);
        // Killing the projectile raises events of its own, so they are cleared to keep them out of
        // the force count below.
        _trace.Channels.Clear();

        Fling(projectile);
        TickSeconds(0.6f);

        Assert.Equal(after, target.currentState);
        Assert.Equal(healthAfter, target.health);
        Assert.Equal(thrown, target.GetComponent<RagdollAnimator>()!.IsFalling);
        var custom = _trace.Channels.Where(c => c.Channel == "ForceEvents.ApplyCustomForce").ToList();
        Assert.Equal(thrown ? 1 : 0, custom.Count);
        if (thrown)
            Assert.Equal(CharacterCollisions.StrikeForce, Convert.ToSingle(custom[0].Payload[2]));
        // The counter goes up only for a strike that was dealt, so a living body keeps 0 even
        // after touching the target.
        Assert.Equal(corpse ? 1 : 0, projectile.GetComponent<CharacterCollisions>()!.hits);
    }

    [Fact]
    public void FlyingCorpse_StrikesOnlyTheFirstOfTwo()
    {
        var projectile = Place(-1.6f, 1);
        var first = Place(0f, 1);
        // Stands 0.7 behind the first, in the line of flight, so that the corpse could reach both.
        var second = Place(0.7f, 1);
        TickSeconds(0.3f);
        EventManager.HitEvents.OnCharacterHit.Raise(projectile.Transform);

        Fling(projectile);
        TickSeconds(0.6f);

        Assert.Equal(CharacterState.Dead, first.currentState);
        // The second may be knocked by either body, but never struck by the projectile's spent strike.
        Assert.Equal(1, projectile.GetComponent<CharacterCollisions>()!.hits);
    }

    [Fact]
    public void FlyingCorpse_TouchingProps_MakesEveryOneReact()
    {
        var projectile = Place(-1.6f, 1);
        TickSeconds(0.3f);
        EventManager.HitEvents.OnCharacterHit.Raise(projectile.Transform);
        var props = Enumerable.Range(0, 3).Select(i =>
        {
            var p = new SceneObject($"Prop{i}") { Tag = "Prop" };
            // The props stand at x = -0.6, -0.1 and 0.4, each a little higher than the last, and
            // are 1.2 deep so that a tumbling body does not slip past them.
            p.Transform.Position = new Vector3(-0.6f + 0.5f * i, 0.9f + 0.15f * i, 4f);
            p.AddComponent(new BoxCollider { Size = new Vector3(0.25f, 0.25f, 1.2f) });
            return p.AddComponent<RecordingInteractable>();
        }).ToList();

        Fling(projectile);
        TickSeconds(0.6f);

        Assert.All(props, p => Assert.NotEmpty(p.Directions));
    }

    /// <summary>Hands <paramref name="body"/>'s chest a contact with <paramref name="other"/>, as the physics step would.</summary>
    private static void Contact(CharacterStates body, Collider other)
    {
        // The contact list is empty and the velocity zero, so the handler has to decide from the
        // two colliders alone.
        var chest = body.GetComponent<RagdollAnimator>()!.GetBone(BoneId.Chest)!;
        body.GetComponent<CharacterCollisions>()!.OnBoneCollision(chest, new Collision(chest.Colliders[0], other, [], Vector3.Zero));
    }

    private static Collider ChestOf(CharacterStates c) => c.GetComponent<RagdollAnimator>()!.GetBone(BoneId.Chest)!.Colliders[0];

    [Fact]
    public void Corpse_FirstStrikeOnAnotherCorpse_DealsNoDamageToAnyoneAfterwards()
    {
        // The three stand 3 apart, too far to touch, so the only contacts are those handed over
        // below.
        var projectile = Place(-3f, 1);
        var corpse = Place(0f, 1);
        var living = Place(3f, 1);
        TickSeconds(0.2f);
        EventManager.HitEvents.OnCharacterHit.Raise(projectile.Transform);
        EventManager.HitEvents.OnCharacterHit.Raise(corpse.Transform);
        _trace.Channels.Clear();

        Contact(projectile, ChestOf(corpse));
        // The strike was already used up on the corpse, so this contact must leave the living
        // character unharmed.
        Contact(projectile, ChestOf(living));

        Assert.Equal(1, projectile.GetComponent<CharacterCollisions>()!.hits);
        Assert.Equal(CharacterState.Active, living.currentState);
        Assert.Equal(1, living.health);
        // Both events come from the first contact. No death follows, since that target was already
        // dead, and the second contact adds nothing.
        Assert.Equal(["HitEvents.OnCharacterHit", "HitEvents.LookAt"], _trace.ChannelNames);
    }

    [Fact]
    public void Strike_OnPartsWithoutABoneOrCharacter_DoesNotUseItUp_AndABareProp_IsPassedOver()
    {
        var projectile = Place(-3f, 1);
        var target = Place(3f, 2);
        TickSeconds(0.2f);
        EventManager.HitEvents.OnCharacterHit.Raise(projectile.Transform);
        // All three colliders sit on the ragdoll layer, so the layer alone cannot rule them out.
        // The first has no bone, the second has bones but no CharacterStates, and the third is
        // tagged as a prop but has nothing that can react.
        var limbless = new SceneObject("Debris") { Layer = GameLayers.RagdollCharacter }.AddComponent(new BoxCollider());
        var stranger = BuildCharacterWithoutStates();
        var bareProp = new SceneObject("Crate") { Tag = "Prop", Layer = GameLayers.RagdollCharacter }.AddComponent(new BoxCollider());

        Contact(projectile, limbless);
        Contact(projectile, stranger);
        Contact(projectile, bareProp);
        Assert.Equal(0, projectile.GetComponent<CharacterCollisions>()!.hits);

        // The strike is still available after the three empty contacts. It takes the target from
        // health 2 to 1, which plays a hit reaction and does not make it fall.
        Contact(projectile, ChestOf(target));
        Assert.Equal(1, projectile.GetComponent<CharacterCollisions>()!.hits);
        Assert.Equal(1, target.health);
        Assert.False(target.GetComponent<RagdollAnimator>()!.IsFalling);
        Assert.Equal("HitReaction", target.GetComponent<Knockabout.Engine.Animation.Animator>()!.GetCurrentStateName());
    }

    /// <summary>A ragdoll whose root has no <see cref="CharacterStates"/>: its bones carry handles, but it is no character.</summary>
    private Collider BuildCharacterWithoutStates()
    {
        var c = Runtime.Templates.Spawn(RagdollCharacter);
        c.Transform.Position = new Vector3(6f, 0, 4);
        // The collider is fetched first because ChestOf starts from the CharacterStates that is
        // removed next. The tick lets the removal finish before the collider is used.
        var chest = ChestOf(c.GetComponent<CharacterStates>()!);
        Behaviour.Destroy(c.GetComponent<CharacterStates>());
        Tick();
        return chest;
    }
}
