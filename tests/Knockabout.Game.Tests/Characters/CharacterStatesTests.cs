/*
 * Exercises CharacterStates from the first hit to death: health, state, hit reaction, cash, emoji
 * and the death event. A recording emoji player and a list subscribed to the death event collect
 * the side effects, while cash is read from UserPrefs. Most tests build a character, tick once so
 * that it starts up, then call Hit and inspect the result. The last test uses a shipped template
 * with ground and camera to measure the physical flinch.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Characters;

/// <summary>
/// The event hub and the preferences are static and shared, so this class sits in the common
/// collection, whose tests xUnit does not run in parallel with each other.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class CharacterStatesTests : GameTestBase
{
    private readonly List<RagdollAnimator> _deaths = new();
    private readonly RecordingEmojis _emojis;

    /// <summary>
    /// The recorder and the subscription are in place before a test builds its character, so no
    /// emoji or death is missed.
    /// </summary>
    public CharacterStatesTests()
    {
        _emojis = Spawn<RecordingEmojis>();
        EventManager.HitEvents.CharacterDeath.Subscribe(_deaths.Add);
    }

    /// <summary>
    /// Two hits on one point: the second must leave health at 0 and not take it to -1, pay nothing
    /// more and raise no second death. The emoji call receives the full list of kinds to choose
    /// from.
    /// </summary>
    [Fact]
    public void GetDamage_LastPoint_DiesPaysTenOnceAndRaisesDeathWithItsOwnRagdoll()
    {
        Spawn<CashManager>();
        var c = BuildCharacter(health: 1);
        Tick();

        Hit(c);
        Hit(c);

        Assert.Equal(CharacterState.Dead, c.currentState);
        Assert.Equal(0, c.health);
        Assert.Equal(10, UserPrefs.totalCash);
        Assert.Equal([c.GetComponent<RagdollAnimator>()!], _deaths);
        var emoji = Assert.Single(_emojis.Played);
        Assert.Same(c.Transform, emoji.At);
        Assert.Equal(Enum.GetValues<EmojiType>(), emoji.Kinds);
    }

    [Fact]
    public void GetDamage_HealthTwo_SurvivesWithHitReactionThenDiesOnSecondHit()
    {
        Spawn<CashManager>();
        var c = BuildCharacter(health: 2);
        var animator = c.GetComponent<Animator>()!;
        Tick();
        Assert.Equal(2, c.totalHealth);

        Hit(c);
        Assert.Equal(1, c.health);
        Assert.Equal(CharacterState.Active, c.currentState);
        Assert.Equal(nameof(Anims.HitReaction), animator.GetCurrentStateName());
        Assert.Empty(_deaths);

        // The reaction lasts about one second, so 1.05 s is just enough for the animator to return
        // to the idle state before the second hit.
        TickSeconds(1.05f);
        Assert.Equal(nameof(Anims.StandIdle), animator.GetCurrentStateName());

        Hit(c);
        Assert.Equal(CharacterState.Dead, c.currentState);
        Assert.Single(_deaths);
        Assert.Equal(10, UserPrefs.totalCash);
    }

    /// <summary>
    /// The second hit lands halfway through the first reaction. If it remembered the current state
    /// as the one to return to, that would be HitReaction, and the character would never get back
    /// to StandIdle.
    /// </summary>
    [Fact]
    public void PlayHitAnim_SecondHitDuringReaction_ReturnsToStateBeforeFirstHit()
    {
        var c = BuildCharacter(health: 3);
        var animator = c.GetComponent<Animator>()!;
        Tick();

        Hit(c);
        TickSeconds(0.5f);
        Hit(c);
        TickSeconds(1.05f);

        Assert.Equal(nameof(Anims.StandIdle), animator.GetCurrentStateName());
    }

    /// <summary>
    /// The pause is bracketed in time: after 0.9 s the attacker must still be on the exact spot,
    /// and after 1.1 s it must have moved on along Z.
    /// </summary>
    [Fact]
    public void PlayHitAnim_AttackerHitWhileWalking_StandsForASecondThenWalksOnFromWhereItStood()
    {
        var c = BuildCharacter(health: 2);
        var walker = c.SceneObject.AddComponent<WalkingAttacker>();
        Tick();
        walker.MoveToTarget(new System.Numerics.Vector3(0, 0, 10));
        TickSeconds(0.5f);

        Hit(c);
        var stoodAt = c.Transform.Position;
        TickSeconds(0.9f);
        Assert.Equal(stoodAt, c.Transform.Position);
        TickSeconds(0.2f);
        Assert.True(c.Transform.Position.Z > stoodAt.Z, $"still at {c.Transform.Position}");
        Assert.Equal(nameof(Anims.StandIdle), c.GetComponent<Animator>()!.GetCurrentStateName());

        // The walk finishes its full length after the pause.
        TickSeconds(WalkingAttacker.DefaultWalkSeconds);
        // Reaching Z = 10 shows that the walk was suspended and not cut short: the time spent
        // standing is not taken from its length.
        Assert.Equal(10f, c.Transform.Position.Z, 3);
    }

    [Fact]
    public void GetDamage_DeadCharacterHitAgain_NoCashNoSecondDeathNoReaction()
    {
        Spawn<CashManager>();
        var c = BuildCharacter(health: 1);
        var animator = c.GetComponent<Animator>()!;
        Tick();
        Hit(c);
        // Putting the animator back to idle by hand gives the second hit something to disturb; a
        // reaction on a dead character would show as a changed state.
        animator.Play(nameof(Anims.StandIdle));

        Hit(c);

        Assert.Equal(10, UserPrefs.totalCash);
        Assert.Single(_deaths);
        Assert.Single(_emojis.Played);
        Assert.Equal(nameof(Anims.StandIdle), animator.GetCurrentStateName());
    }

    /// <summary>
    /// A starts with one point and B with two, so the expected tuple reads: one point lost by A,
    /// none by B, none by C.
    /// </summary>
    [Fact]
    public void GetDamage_HitNamingAnother_LeavesOthersUntouched()
    {
        var a = BuildCharacter(name: "A");
        var b = BuildCharacter(name: "B", health: 2);
        var c = BuildCharacter(name: "C");
        Tick();

        Hit(a);

        Assert.Equal((1, 2, 1), (a.totalHealth - a.health, b.health, c.health));
        Assert.Equal(CharacterState.Active, b.currentState);
        Assert.Equal(CharacterState.Active, c.currentState);
    }

    /// <summary>
    /// Freezing must not shield a character: the hit still takes the last point, and death brings
    /// the same cash and emoji as from the active state.
    /// </summary>
    [Fact]
    public void GetDamage_FrozenOnLastPoint_DiesWithCashAndEmoji()
    {
        Spawn<CashManager>();
        var c = BuildCharacter();
        Tick();
        c.SetCharacterState(CharacterState.Frozen);

        Hit(c);

        Assert.Equal(CharacterState.Dead, c.GetCurrentState());
        Assert.Equal(10, UserPrefs.totalCash);
        Assert.Single(_emojis.Played);
    }

    /// <summary>
    /// Without a CashManager in the scene the reward has nowhere to go. Death must still complete
    /// and raise its event instead of failing on the missing counter.
    /// </summary>
    [Fact]
    public void GetDamage_NoCashCounter_DiesButPaysNothing()
    {
        var c = BuildCharacter();
        Tick();

        Hit(c);

        Assert.Equal(CharacterState.Dead, c.currentState);
        Assert.Equal(0, UserPrefs.totalCash);
        Assert.Single(_deaths);
    }

    /// <summary>
    /// The death event carries a ragdoll, so with that component gone there is nothing to raise it
    /// with. The character still dies and pays, and an error naming RagdollAnimator is logged in
    /// place of the event.
    /// </summary>
    [Fact]
    public void GetDamage_NoRagdollAnimator_DiesWithoutADeathNamingNobody()
    {
        Spawn<CashManager>();
        var c = BuildCharacter();
        Behaviour.Destroy(c.GetComponent<RagdollAnimator>());
        Tick();

        using var log = Log.Capture();
        Hit(c);

        Assert.Equal(CharacterState.Dead, c.currentState);
        Assert.Empty(_deaths);
        Assert.Contains(log.Errors, e => e.Contains("RagdollAnimator", StringComparison.Ordinal));
        Assert.Equal(10, UserPrefs.totalCash);
    }

    /// <summary>
    /// Three deaths at 10 each must add up to 30 both in the stored preference and in the text on
    /// screen, so neither can lag behind the other.
    /// </summary>
    [Fact]
    public void GetDamage_WithCashCounter_PaysThroughCounterAndShowsBalance()
    {
        var scene = BuildScene();
        var characters = Enumerable.Range(0, 3).Select(i => BuildCharacter(name: $"C{i}")).ToArray();
        Tick();

        foreach (var c in characters)
            Hit(c);

        Assert.Equal(30, UserPrefs.totalCash);
        Assert.Equal("30", scene.Cash._cashTxt!.Value);
    }

    /// <summary>
    /// Default health is one point, so a single hit getting through would kill; health still at 1
    /// shows that an inactive character ignores the event.
    /// </summary>
    [Fact]
    public void Deactivated_HearsNoHits()
    {
        var c = BuildCharacter();
        Tick();
        c.SceneObject.SetActive(false);

        Hit(c);

        Assert.Equal(1, c.health);
        Assert.Empty(_deaths);
    }

    /// <summary>
    /// A shipped person with two points, standing before the camera, takes its first hit: its head
    /// is knocked back, away from the camera, within a tenth of a second (the reaction pose alone
    /// leans back over a third of one), and it stands again as it stood, on its feet.
    /// </summary>
    [Fact]
    public void GetDamage_FirstOfTwoPoints_UpperBodyFlinchesAwayAtOnceAndRecovers()
    {
        GameContent.RegisterTemplates(Runtime);
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.7f, -5f);
        var man = Runtime.Templates.Spawn("Man");
        var states = man.GetComponent<CharacterStates>()!;
        states.health = 2;
        // Gives the ragdoll time to settle on the ground, so that the head position taken next is
        // a resting one and not part of the landing.
        TickSeconds(1.5f);
        var ragdoll = man.GetComponent<RagdollAnimator>()!;
        var head = ragdoll.GetBone(BoneId.Head)!.Transform;
        var before = head.Position;

        Hit(states);
        TickSeconds(0.1f);
        // The camera stands at Z = -5 and the person in front of it, so the Z part of the head's
        // movement is the distance away from the camera.
        var back = Vector3.Dot(head.Position - before, Vector3.UnitZ);
        Assert.True(back >= 0.06f, $"the head went {back:0.000} m back in 0.1 s");

        TickSeconds(1.2f);
        Assert.Equal(1, states.health);
        Assert.False(ragdoll.IsFalling);
        Assert.True(Vector3.Distance(head.Position, before) < 0.05f, $"the head stands {Vector3.Distance(head.Position, before):0.000} m from where it stood");
    }
}
