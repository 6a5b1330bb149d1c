using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using static Knockabout.Game.Characters.PoseLibrary;
using B = Knockabout.Engine.Ragdoll.BoneId;

namespace Knockabout.Game.Characters;

/// <summary>
/// The characters' animation controller: one state per <see cref="Anims"/> member (named after
/// it), "Fall" for a body that loses its footing, and the layer "ReactionLayer" whose "Reaction"
/// state flinches the upper body over whatever the character is doing.
/// </summary>
public static class CharacterAnimations
{
    public const string FallState = "Fall";
    public const string ReactionLayer = "ReactionLayer";
    public const string ReactionState = "Reaction";

    private static readonly BoneId[] s_upperBody =
    [
        B.Spine, B.Chest, B.Head, B.LeftUpperArm, B.LeftLowerArm, B.LeftHand, B.RightUpperArm, B.RightLowerArm, B.RightHand,
    ];

    private static readonly Lazy<IReadOnlyDictionary<Anims, PoseClip>> s_clips = new(() =>
        Enum.GetValues<Anims>().ToDictionary(a => a, a => Build(a)));

    private static readonly Lazy<PoseClip> s_fall = new(BuildFall);
    private static readonly Lazy<PoseClip> s_reaction = new(BuildReaction);

    /// <summary>The clip of every state, made once and shared by all characters (clips are read-only once built).</summary>
    public static IReadOnlyDictionary<Anims, PoseClip> Clips => s_clips.Value;

    public static PoseClip Fall => s_fall.Value;

    /// <summary>The reaction layer's clip: upper body only.</summary>
    public static PoseClip Reaction => s_reaction.Value;

    /// <summary>Puts every state and the reaction layer on a character's animator, resting in "StandIdle".</summary>
    public static void Register(Animator animator)
    {
        foreach (var (anim, clip) in Clips)
            animator.AddState(anim.ToString(), clip);
        animator.AddState(FallState, Fall);
        animator.SetDefaultState(nameof(Anims.StandIdle));
        animator.Play(nameof(Anims.StandIdle), 0);
        var layer = animator.GetLayerIndex(ReactionLayer);
        if (layer < 0)
            layer = animator.AddLayer(ReactionLayer, 0f, s_upperBody);
        animator.AddState(ReactionState, Reaction, layer);
    }

    private static PoseClip BuildFall() => Loop(FallState, 0.9f,
            new PoseKey().Arms(V(-30, 0, 120), V(-30)).Legs(V(-40, 0, 10), V(60)).Chest(-20).Head(-20),
            new PoseKey().Arms(V(-60, 0, 95), V(-60)).Legs(V(-20, 0, 16), V(35)).Chest(-10).Head(-10))
        .Swing(B.LeftUpperArm, V(0, 0, 20), cycles: 3).Swing(B.RightUpperArm, V(0, 0, 20), cycles: 3, phase: 0.5f);

    private static PoseClip BuildReaction() => Loop(ReactionState, 1f,
            new PoseKey().Arms(V(-60, 0, 25), V(-100)).Chest(-12, 0, 0).Spine(-6).Head(-10),
            new PoseKey().Arms(V(-70, 0, 20), V(-110)).Chest(-16, 0, 3).Spine(-8).Head(-14, 10))
        .Swing(B.Head, V(0, 12), cycles: 2);

    private static PoseClip Build(Anims a)
    {
        var n = a.ToString();
        return a switch
        {
            Anims.Bicycle => Pedal(Hold(n, Stand().Legs(V(-65, 0, 5), V(75)).Drop(0.22f).Spine(30).Chest(15).Arms(V(-94, 0, 8), V(-5)).Head(-20), 0.8f, 0.5f), 28f, 32f),
            Anims.Box => Loop(n, 1.2f,
                Guard().LeftArm(V(-88, 0, 8), V(-12)),
                Guard(),
                Guard().RightArm(V(-88, 0, 8), V(-12)).Chest(8, -20),
                Guard()).Sway(V(0, 0.04f), Vector3.Zero, cycles: 4, wave: OscillatorWave.Bounce),
            Anims.Driving => Hold(n, ChairSit().Arms(V(-70, 0, 8), V(-35)).Spine(-8), 3f).Swing(B.LeftUpperArm, V(0, 0, 10)).Swing(B.RightUpperArm, V(0, 0, -10)).Swing(B.Head, V(0, 15), cycles: 1, phase: 0.2f),
            Anims.Slip => Loop(n, 1f,
                Stand().Body(-25).LeftLeg(V(-75), V(10)).RightLeg(V(10), V(30)).Arms(V(-20, 0, 120), V(-20)).Head(15),
                Stand().Body(-30).LeftLeg(V(-85), V(0)).RightLeg(V(15), V(40)).Arms(V(-50, 0, 140), V(-50)).Head(20)).Swing(B.LeftUpperArm, V(0, 0, 25), cycles: 2).Swing(B.RightUpperArm, V(0, 0, 25), cycles: 2, phase: 0.5f),
            Anims.Gangam => Loop(n, 0.9f,
                Stand().Legs(V(-30, 0, 10), V(45)).Drop(0.08f).Arms(V(-50, 35, 10), V(-60)).LeftLeg(V(-45, 0, 10), V(60)),
                Stand().Legs(V(-30, 0, 10), V(45)).Drop(0.08f).Arms(V(-50, 35, 10), V(-60)).RightLeg(V(-45, 0, 10), V(60))).Sway(V(0, 0.07f), Vector3.Zero, cycles: 4, wave: OscillatorWave.Bounce),
            Anims.Goal => Hold(n, Stand().Arms(V(0, 0, 90), V(0)).Chest(-12).Head(-15), 1.6f, 2f).Sway(Vector3.Zero, V(0, 0, 18), cycles: 1).Swing(B.Chest, V(0, 25), cycles: 1),
            Anims.Guitar => Hold(n, Stand().LeftArm(V(-40, 0, 40), V(-60)).RightArm(V(-20, 0, 20), V(-80)).Head(12, 10), 2f).Swing(B.RightLowerArm, V(15), cycles: 4).Swing(B.Head, V(8), cycles: 4),
            Anims.CallingWalk => Walk(n, new Gait(1.2f, 22f, 35f, new Vector2(18, 0), 2f, 0.025f), Stand().RightArm(V(-30, 0, 30), V(-145)).Head(5, 0, -10)),
            Anims.Laugh => Hold(n, Stand().Arms(V(-20, 0, 15), V(-90)).Head(-15), 1.6f).Swing(B.Chest, V(10), cycles: 4).Swing(B.Spine, V(6), cycles: 4, phase: 0.2f),
            Anims.Piano => Hold(n, ChairSit().Arms(V(-45, 0, 12), V(-45)).Spine(8), 2f).Swing(B.LeftUpperArm, V(0, 0, 8), cycles: 3).Swing(B.RightUpperArm, V(0, 0, 8), cycles: 3, phase: 0.5f).Swing(B.Head, V(6, 8), cycles: 2),
            Anims.Run => Walk(n, new Gait(0.7f, 42f, 80f, new Vector2(40, 40), 15f, 0.06f, 4f), Stand().Arms(V(0, 0, 12), V(-85))),
            Anims.GroundSit => Hold(n, GroundSit(), 3f),
            Anims.IdleSit => Hold(n, ChairSit().Arms(V(-30, 0, 5), V(-40)), 4f).Swing(B.Head, V(0, 22), cycles: 1),
            Anims.YellingSit => Hold(n, ChairSit().Spine(20).Head(-12), 1.5f, 1.5f).Swing(B.LeftUpperArm, V(-25), cycles: 2).Swing(B.RightUpperArm, V(-25), cycles: 2, phase: 0.5f).Swing(B.Head, V(0, 10), cycles: 3),
            Anims.Calling => Hold(n, Stand().RightArm(V(-30, 0, 30), V(-145)).LeftArm(V(0, 0, 35), V(-90, 0, 0)).Head(5, 0, -10), 3f).Sway(V(0.03f, 0, 0), V(0, 0, 2), cycles: 1),
            Anims.Taunt => Hold(n, Stand().Arms(V(-60, 0, 8), V(-60)).Chest(-8), 1.5f).Swing(B.LeftLowerArm, V(-30), cycles: 3).Swing(B.RightLowerArm, V(-30), cycles: 3).Sway(Vector3.Zero, V(0, 0, 6), cycles: 1),
            Anims.Jumping => Loop(n, 0.8f,
                Stand().Legs(V(-40), V(60), V(-20)).Drop(0.15f).Arms(V(30), V(-20)).Spine(20),
                Stand().Arms(V(0, 0, 165), V(0)).Drop(-0.35f).Legs(V(0), V(10), V(30))),
            Anims.CartWheel => Loop(n, 1.6f,
                Stand().Arms(V(0, 0, 170), V(0)).Legs(V(0, 0, 35), V(0)),
                Stand().Arms(V(0, 0, 170), V(0)).Legs(V(0, 0, 40), V(0)).Body(0, 0, 90).Drop(-0.1f),
                Stand().Arms(V(0, 0, 170), V(0)).Legs(V(0, 0, 45), V(0)).Body(0, 0, 180).Drop(-0.75f),
                Stand().Arms(V(0, 0, 170), V(0)).Legs(V(0, 0, 40), V(0)).Body(0, 0, 270).Drop(-0.1f)),
            Anims.Dismiss => Hold(n, Stand().RightArm(V(-40, 0, 20), V(-70)).Head(-10, -25), 1.5f).Swing(B.RightUpperArm, V(0, 30, 15), cycles: 2),
            Anims.Challenge => Hold(n, Stand().Arms(V(-10, 0, 45), V(-30, -40)).Chest(-10).Head(-10), 1.4f).Swing(B.LeftLowerArm, V(-25), cycles: 2).Swing(B.RightLowerArm, V(-25), cycles: 2),
            Anims.Golf => Loop(n, 2.4f,
                Stand().Spine(35).Legs(V(-10, 0, 8), V(20)).Arms(V(-25, -20, -5), V(-5)).Head(20),
                Stand().Spine(35).Chest(0, 75).Legs(V(-10, 0, 8), V(20)).Arms(V(-110, -40, -20), V(-60)).Head(25, -40),
                Stand().Spine(25).Chest(0, -80).Legs(V(-5, 0, 8), V(10)).Arms(V(-140, 40, 10), V(-50)).Head(0, 40)),
            Anims.Helping => Hold(n, Stand().Spine(40).Chest(20).Arms(V(-80), V(-15)).Legs(V(-25), V(35)).Drop(0.06f), 2f).Swing(B.Spine, V(-10), cycles: 1),
            Anims.SillyDance => Hold(n, Stand().Arms(V(-40, 0, 60), V(-50)), 1f, 2f).Swing(B.LeftUpperArm, V(40, 0, 40), cycles: 2).Swing(B.RightUpperArm, V(-40, 0, 40), cycles: 2).Swing(B.LeftUpperLeg, V(-30, 0, 10), cycles: 1).Swing(B.RightUpperLeg, V(-30, 0, 10), cycles: 1, phase: 0.5f).Swing(B.Head, V(0, 0, 20), cycles: 2),
            Anims.HipHop => Hold(n, Stand().Legs(V(-20, 0, 12), V(30)).Drop(0.05f).Arms(V(-40, 0, 20), V(-90)), 1f).Sway(V(0, 0.06f), Vector3.Zero, cycles: 2, wave: OscillatorWave.Bounce).Swing(B.LeftUpperArm, V(-30), cycles: 2).Swing(B.RightUpperArm, V(-30), cycles: 2, phase: 0.5f).Swing(B.Chest, V(0, 15), cycles: 1),
            Anims.Cool => Hold(n, Stand().Arms(V(-30, 0, 10), V(-100, 60)).Body(0, 0, 4).Head(-5), 3f).Swing(B.Head, V(8), cycles: 3),
            Anims.Praying => Hold(n, Stand().Arms(V(-25, 0, -10), V(-120, -50)).Head(25), 4f, 0.6f),
            Anims.Talking => Hold(n, Stand().RightArm(V(-20, 0, 10), V(-70)).LeftArm(V(-10, 0, 10), V(-40)), 2f).Swing(B.RightLowerArm, V(-20), cycles: 3).Swing(B.RightUpperArm, V(0, 20), cycles: 3).Swing(B.LeftLowerArm, V(-12), cycles: 2, phase: 0.3f).Swing(B.Head, V(6, 10), cycles: 2),
            Anims.Searching => Hold(n, Stand().Spine(30).Arms(V(-30), V(-30)).Legs(V(-15), V(20)), 3f).Swing(B.Head, V(0, 40), cycles: 1).Swing(B.Chest, V(0, 15), cycles: 1, phase: 0.1f),
            Anims.SittingClap => Hold(n, ChairSit().Arms(V(-40, 0, 0), V(-60)), 2f).Swing(B.LeftUpperArm, V(0, 0, 15), cycles: 6).Swing(B.RightUpperArm, V(0, 0, 15), cycles: 6),
            Anims.SitUps => Loop(n, 1.6f,
                LieBack().Legs(V(-60), V(100)).Arms(V(-160, 0, 30), V(-120)),
                LieBack().Legs(V(-60), V(100)).Arms(V(-160, 0, 30), V(-120)).Spine(45).Chest(20).Head(15)),
            Anims.Sing => Hold(n, Stand().RightArm(V(-40, 0, -10), V(-120)).LeftArm(V(-40, 0, 45), V(-10)).Head(-15), 2f).Swing(B.LeftUpperArm, V(0, 0, 20), cycles: 1).Sway(Vector3.Zero, V(0, 0, 4), cycles: 2),
            Anims.Acknowledge => Hold(n, Stand().RightArm(V(-60, 0, 0), V(-70)), 1.5f).Swing(B.Head, V(12), cycles: 2, wave: OscillatorWave.Bounce),
            Anims.AngryStanding => Hold(n, Stand().Arms(V(0, 0, 20), V(-40)).Chest(10).Head(10), 2f).Swing(B.Chest, V(3, 0, 2), cycles: 8).Swing(B.Head, V(0, 6), cycles: 8),
            Anims.Annoyed => Hold(n, Stand().Arms(V(0, 0, 35), V(-90, 0, 0)).Head(0, 0, 8), 2f).Swing(B.Head, V(0, 10), cycles: 2).Swing(B.RightFoot, V(-20), cycles: 4, wave: OscillatorWave.Bounce),
            Anims.ArmStretch => Loop(n, 3f,
                Stand().Arms(V(-175), V(0)).Chest(0, 0, 15),
                Stand().Arms(V(-175), V(0)).Chest(0, 0, -15)),
            Anims.Disagree => Hold(n, Stand().Arms(V(-20, 0, 20), V(-40, -40)), 1.5f).Swing(B.Head, V(0, 25), cycles: 3),
            Anims.Disappointed => Hold(n, Stand().Chest(20).Head(35).Arms(V(-10, 0, 2), V(-5)), 3f, 2f),
            Anims.Displeased => Hold(n, Stand().Arms(V(-35, 0, 12), V(-105, 65)).Chest(-6).Head(-8, -25), 3f).Swing(B.LeftFoot, V(-15), cycles: 3, wave: OscillatorWave.Bounce),
            Anims.Insult => Hold(n, Stand().RightArm(V(-90), V(0)).LeftArm(V(0, 0, 35), V(-90)).Spine(10).Head(-5), 1.2f).Swing(B.RightLowerArm, V(-15), cycles: 4),
            Anims.JumpingJacks => Loop(n, 0.8f,
                Stand().Arms(V(0, 0, 5), V(0)).Legs(V(0, 0, 2), V(0)),
                Stand().Arms(V(0, 0, 170), V(0)).Legs(V(0, 0, 20), V(0)).Drop(-0.08f)),
            Anims.LookAway => Hold(n, Stand().Head(-5, 60).Chest(0, 20), 3f),
            Anims.Nod => Hold(n, Stand(), 1.5f).Swing(B.Head, V(15), cycles: 3),
            Anims.PushUps => Loop(n, 1.2f,
                new PoseKey().Body(80).Drop(0.72f).Arms(V(-80, 0, 10), V(0)).Head(-60),
                new PoseKey().Body(84).Drop(0.82f).Arms(V(-40, 0, 20), V(-80)).Head(-60)),
            Anims.Relieved => Loop(n, 2.5f,
                Stand().RightArm(V(-60, 0, 40), V(-130)).Head(-10),
                Stand().RightArm(V(-10, 0, 20), V(-20)).Chest(6).Head(10)),
            Anims.Sarcastic => Hold(n, Stand().Arms(V(-40), V(-60)).Head(-10, 0, 12), 2f).Swing(B.LeftUpperArm, V(0, 0, 12), cycles: 3).Swing(B.RightUpperArm, V(0, 0, 12), cycles: 3),
            Anims.ShakeFist => Hold(n, Stand().RightArm(V(-120, 0, 20), V(-60)).Head(-10), 1.5f).Swing(B.RightUpperArm, V(15), cycles: 4),
            Anims.Squat1 => Loop(n, 2f,
                Stand().Arms(V(-90), V(0)),
                Stand().Legs(V(-100, 0, 10), V(110), V(-20)).Drop(0.42f).Spine(30).Arms(V(-90), V(0))),
            Anims.Squat2 => Hold(n, Stand().Legs(V(-110, 0, 15), V(120), V(-25)).Drop(0.47f).Spine(35).Arms(V(-150, 0, 50), V(-120)), 2f).Sway(V(0, 0.05f), Vector3.Zero, cycles: 2),
            Anims.StandIdle => Hold(n, Stand(), 4f).Sway(V(0.02f, 0, 0), V(0, 2, 0), cycles: 1, phase: 0.2f),
            Anims.Strong => Hold(n, Stand().Arms(V(-70, 0, 88), V(-105)).Chest(-8), 1.5f).Swing(B.LeftLowerArm, V(-15), cycles: 2).Swing(B.RightLowerArm, V(-15), cycles: 2),
            Anims.Victory => Hold(n, Stand().Arms(V(-10, 0, 150), V(0)).Head(-20), 1f, 2f).Swing(B.LeftUpperArm, V(0, 0, 20), cycles: 2, wave: OscillatorWave.Bounce).Swing(B.RightUpperArm, V(0, 0, -20), cycles: 2, wave: OscillatorWave.Bounce).Sway(V(0, 0.12f), Vector3.Zero, cycles: 2, wave: OscillatorWave.Bounce),
            Anims.Waving => Hold(n, Stand().RightArm(V(0, 0, 150), V(0)), 1.5f).Swing(B.RightUpperArm, V(0, 0, -20), cycles: 3),
            Anims.Whatever => Loop(n, 2f,
                Stand().Arms(V(0, 0, 20), V(-90, -40)).Head(0, 0, 15),
                Stand().Arms(V(0, 0, 28), V(-95, -45)).Chest(-5).Head(-5, 0, -15)),
            Anims.Yawn => Loop(n, 3.5f,
                Stand(),
                Stand().Arms(V(-160, 0, 40), V(-60)).Chest(-12).Head(-30),
                Stand().Arms(V(-150, 0, 35), V(-50)).Chest(-10).Head(-25)),
            Anims.Laying => Hold(n, LieBack(), 4f, 1.5f),
            Anims.Ill => Hold(n, Stand().Spine(30).Arms(V(-30, 0, -10), V(-100)).Head(30).Legs(V(-15), V(20)), 3f).Sway(Vector3.Zero, V(0, 0, 5), cycles: 1),
            Anims.LayingOnBed => Hold(n, LieBack(0.35f).Arms(V(-170, 0, 40), V(-130)).LeftLeg(V(-40), V(70)), 4f, 1.5f),
            Anims.SoldierPose => Hold(n, Stand().RightArm(V(-60, 0, 60), V(-120)).LeftArm(V(0, 0, 2), V(0)).Chest(-6).Head(-3), 4f, 0.4f),
            Anims.LookBack1 => Hold(n, Stand().Head(0, 70).Chest(0, 30), 3f),
            Anims.LookBack2 => Hold(n, Stand().Head(-5, -70).Chest(0, -30).RightArm(V(-120, 0, 30), V(-110)), 3f),
            Anims.LookBack3 => Hold(n, Stand().Spine(15, 35).Chest(0, 30).Head(0, 60).Legs(V(-10), V(15)), 3f).Swing(B.Head, V(0, 10), cycles: 2),
            Anims.ChairSitting => Hold(n, ChairSit().Spine(-10).LeftLeg(V(-95, 0, -15), V(70)).Arms(V(-20, 0, 4), V(-50)), 4f),
            Anims.StandInDoor => Hold(n, Stand().Body(0, 0, 8).LeftArm(V(0, 0, 130), V(0, 0, 40)).RightLeg(V(0, 0, -10), V(5)), 4f),
            Anims.HoldingLeash => Hold(n, Stand().RightArm(V(-40, 0, 0), V(-20)).Chest(-8), 2f).Swing(B.RightUpperArm, V(10), cycles: 3).Sway(V(0, 0, 0.03f), Vector3.Zero, cycles: 3),
            Anims.Leashed1 => Hold(n, AllFours(), 2f).Swing(B.Head, V(0, 20), cycles: 2),
            Anims.Leashed2 => Hold(n, AllFours(), 1f).Swing(B.LeftUpperArm, V(20), cycles: 1).Swing(B.RightUpperArm, V(20), cycles: 1, phase: 0.5f).Swing(B.LeftUpperLeg, V(15), cycles: 1, phase: 0.5f).Swing(B.RightUpperLeg, V(15), cycles: 1),
            Anims.ToiletWaiting => Hold(n, Stand().Legs(V(-10, 0, -10), V(20)).Arms(V(-20, 0, -15), V(-40)).Spine(10), 1.5f).Sway(V(0, 0.03f), Vector3.Zero, cycles: 4, wave: OscillatorWave.Bounce),
            Anims.Cheating1 => Hold(n, ChairSit().Head(10, 45).Chest(0, 10, -10), 3f).Swing(B.Head, V(0, 8), cycles: 2),
            Anims.Cheating2 => Hold(n, ChairSit().Spine(20).RightArm(V(-60, 0, -10), V(-140)).Head(10, -20), 3f),
            Anims.HavePlan1 => Hold(n, Stand().RightArm(V(-100, 0, 10), V(-60)).Head(-10), 2f).Swing(B.Head, V(10), cycles: 2, wave: OscillatorWave.Bounce),
            Anims.HavePlan2 => Hold(n, Stand().Arms(V(-40, 0, -5), V(-80)).Chest(15).Head(10), 2f).Swing(B.LeftUpperArm, V(0, 0, 8), cycles: 5).Swing(B.RightUpperArm, V(0, 0, 8), cycles: 5, phase: 0.5f),
            Anims.Imposter1 => Hold(n, Stand().Arms(V(30, 0, 10), V(-30)).Chest(15).Head(10), 3f).Swing(B.Head, V(0, 35), cycles: 1),
            Anims.Imposter2 => Walk(n, new Gait(1.6f, 14f, 25f, new Vector2(8, 8), 12f, 0.015f), Stand().Arms(V(20, 0, 8), V(-20)).Head(10, 30)),
            Anims.Imposter3 => Hold(n, Stand().LeftArm(V(-90, 0, 10), V(0)).Chest(0, -15).Head(-5), 1.8f).Swing(B.LeftUpperArm, V(8), cycles: 3).Swing(B.Head, V(0, 12), cycles: 2),
            Anims.ToiletPose => Hold(n, ChairSit().Spine(30).Chest(10).Arms(V(-60), V(-100)).Head(10), 3f),
            Anims.IdiotSit => Hold(n, GroundSit().Legs(V(-85, 0, 35), V(10)).Arms(V(-20, 0, 50), V(-30)), 1.2f).Swing(B.LeftUpperArm, V(0, 0, 30), cycles: 3).Swing(B.RightUpperArm, V(0, 0, 30), cycles: 3).Swing(B.Head, V(0, 0, 15), cycles: 2),
            Anims.Meeting1 => Hold(n, ChairSit().Arms(V(-70, 0, 10), V(-40)).Spine(10), 3f).Swing(B.Head, V(8, 15), cycles: 2).Swing(B.RightLowerArm, V(-15), cycles: 3),
            Anims.Meeting2 => Hold(n, ChairSit().Spine(-12).Arms(V(-30, 0, 10), V(-100, 60)).Head(0, 0, 10), 3.5f),
            Anims.SitWorried => Hold(n, new PoseKey().Legs(V(-130, 0, 5), V(150)).Drop(GroundDrop).Arms(V(-60, 0, 5), V(-80)).Spine(25).Head(35), 2.5f).Sway(Vector3.Zero, V(8), cycles: 2),
            Anims.CowboyPose => Hold(n, Stand().Legs(V(0, 0, 12), V(5)).Arms(V(0, 0, 15), V(-30)).Head(0, 0, 6), 4f).Swing(B.RightHand, V(0, 0, 10), cycles: 4),
            Anims.GravePose => Hold(n, Stand().Arms(V(-15, 0, -8), V(-40, -30)).Head(35).Chest(8), 5f, 0.7f),
            Anims.BalloonPose => Hold(n, Stand().RightArm(V(-150, 0, 10), V(-10)).Head(-25), 3f).Sway(Vector3.Zero, V(0, 0, 3), cycles: 1),
            Anims.Titanic1 => Hold(n, Stand().Arms(V(-5, 0, 90), V(0)).Chest(-10).Head(-15).Spine(8), 4f).Swing(B.LeftUpperArm, V(0, 0, 5), cycles: 1).Swing(B.RightUpperArm, V(0, 0, 5), cycles: 1),
            Anims.Titanic2 => Hold(n, Stand().Arms(V(-50, 0, -20), V(-70)).Head(10, 0, 12).Spine(5), 4f),
            Anims.LookDown => Hold(n, Stand().Head(45).Spine(15), 3f),
            Anims.Pulling => Hold(n, Stand().Body(-20).Arms(V(-80), V(-10)).LeftLeg(V(-30), V(20)).RightLeg(V(15), V(10)), 1.2f).Swing(B.Spine, V(-10), cycles: 2).Swing(B.LeftUpperArm, V(10), cycles: 2).Swing(B.RightUpperArm, V(10), cycles: 2),
            Anims.Praying2 => Hold(n, Kneel().Arms(V(-150, 0, 25), V(-10)).Head(-30).Chest(-10), 3f).Swing(B.Spine, V(15), cycles: 1),
            Anims.Kneeling => Hold(n, Kneel().Arms(V(-30, 0, 8), V(-40)).Head(10), 4f),
            Anims.FightIdle => Hold(n, Guard(), 1f).Sway(V(0, 0.05f), Vector3.Zero, cycles: 2, wave: OscillatorWave.Bounce),
            Anims.Deal1 => Hold(n, Stand().RightArm(V(-50), V(-30)), 1.5f).Swing(B.RightLowerArm, V(10), cycles: 4),
            Anims.Deal2 => Hold(n, Stand().Arms(V(-70, 0, 5), V(-20)).Chest(15).Head(10), 2f).Swing(B.Chest, V(5), cycles: 1),
            Anims.PunchReady => Hold(n, Guard().RightArm(V(40, 0, 20), V(-110)).Chest(8, 25), 1.2f).Swing(B.RightUpperArm, V(8), cycles: 2),
            Anims.CoffinDance => Hold(n, Stand().RightArm(V(-20, 0, 120), V(0, 0, 100)).LeftArm(V(0, 0, 10), V(-20)).Legs(V(-15), V(25)), 1.2f).Sway(V(0.1f, 0.03f, 0), V(0, 0, 4), cycles: 1).Swing(B.Head, V(12), cycles: 2),
            Anims.CircusDance => Hold(n, Stand().Arms(V(0, 0, 150), V(0, 0, 20)), 1f).Swing(B.LeftUpperLeg, V(-35), cycles: 1, phase: 0.25f).Swing(B.RightUpperLeg, V(-35), cycles: 1, phase: 0.75f).Swing(B.LeftUpperArm, V(0, 0, 15), cycles: 4).Swing(B.RightUpperArm, V(0, 0, -15), cycles: 4),
            Anims.ToiletDesperate => Hold(n, Stand().Spine(25).Legs(V(-20, 0, -14), V(35)).Arms(V(-30, 0, -20), V(-40)).Drop(0.05f), 0.6f).Swing(B.LeftUpperLeg, V(-20), cycles: 1).Swing(B.RightUpperLeg, V(-20), cycles: 1, phase: 0.5f).Sway(V(0.04f, 0.02f, 0), V(0, 0, 5), cycles: 2),
            Anims.BaseBall => Loop(n, 2f,
                Stand().Chest(0, 40).Arms(V(-60, 0, -20), V(-100)).Legs(V(-10, 0, 14), V(20)).Head(0, -40),
                Stand().Chest(0, 50).Arms(V(-80, 0, -30), V(-120)).Legs(V(-10, 0, 14), V(20)).Head(0, -45),
                Stand().Chest(0, -60).Arms(V(-90, 0, 20), V(-20)).Legs(V(-10, 0, 14), V(15)).Head(0, -20)),
            Anims.BasketBall => Hold(n, Crouch(0.5f).RightArm(V(-40), V(-40)).LeftArm(V(-30, 0, 20), V(-60)), 1f).Swing(B.RightLowerArm, V(-20), cycles: 2).Sway(V(0, 0.04f), Vector3.Zero, cycles: 2),
            Anims.BusWaiting1 => Hold(n, Stand().LeftArm(V(-45), V(-90)).Head(30, 20), 3f).Swing(B.Head, V(0, 6), cycles: 1),
            Anims.BusWaiting2 => Hold(n, Stand().Arms(V(10, 0, 5), V(-20)), 3f).Swing(B.Head, V(-5, 35), cycles: 1).Swing(B.LeftFoot, V(-18), cycles: 6, wave: OscillatorWave.Bounce),
            Anims.CannonSalute => Loop(n, 2f,
                Stand().Chest(-5),
                Stand().RightArm(V(-60, 0, 60), V(-120)).Chest(-8).Head(-5),
                Stand().RightArm(V(-60, 0, 60), V(-120)).Chest(-8).Head(-5)),
            Anims.CarFlexing => Hold(n, Stand().Body(0, 0, -10).LeftArm(V(0, 0, 60), V(0, 0, 80)).RightLeg(V(-5, 0, -15), V(10)).Head(-15), 3f),
            Anims.CatWalk => Walk(n, new Gait(1.1f, 20f, 25f, new Vector2(0, 20), -4f, 0.02f, 9f), Stand().LeftArm(V(0, 0, 35), V(-90)).Head(-5)),
            Anims.DanceInBed => Hold(n, LieBack(0.35f).Arms(V(-120, 0, 30), V(-30)), 1.2f).Swing(B.LeftUpperArm, V(30), cycles: 2).Swing(B.RightUpperArm, V(30), cycles: 2, phase: 0.5f).Swing(B.LeftUpperLeg, V(-30), cycles: 2).Swing(B.RightUpperLeg, V(-30), cycles: 2, phase: 0.5f),
            Anims.LeaderDance => Loop(n, 1f,
                Stand().RightArm(V(0, 0, 150), V(0)).Body(0, 0, 5),
                Stand().RightArm(V(-30, 0, 20), V(0)).Body(0, 0, -5).Legs(V(-10), V(15))),
            Anims.SadWalk => Walk(n, new Gait(1.6f, 14f, 20f, new Vector2(6, 6), 10f, 0.01f), Stand().Head(35).Chest(15)),
            Anims.Swim => Hold(n, LieFront(0.7f).Arms(V(-90), V(0)), 1.2f).Swing(B.LeftUpperArm, V(90), cycles: 1).Swing(B.RightUpperArm, V(90), cycles: 1, phase: 0.5f).Swing(B.LeftUpperLeg, V(15), cycles: 4).Swing(B.RightUpperLeg, V(15), cycles: 4, phase: 0.5f).Swing(B.Head, V(0, 25), cycles: 1),
            Anims.ReadyToBall => Hold(n, Crouch(0.8f).Legs(V(-50, 0, 25), V(65)).Arms(V(-40, 0, 30), V(-20)), 1f).Sway(V(0.05f, 0.03f, 0), Vector3.Zero, cycles: 2),
            Anims.SoccerKick => Loop(n, 1.6f,
                Stand().RightLeg(V(40), V(70)).Arms(V(0, 0, 40), V(-20)).Spine(-5),
                Stand().RightLeg(V(-85), V(0), V(20)).Arms(V(-20, 0, 50), V(-10)).Spine(-15),
                Stand()),
            Anims.Defeated => Hold(n, Kneel().Spine(30).Head(40).Arms(V(-5, 0, 5), V(0)), 4f, 1.5f),
            Anims.Propose => Hold(n, Stand().LeftLeg(V(-90), V(90)).RightLeg(V(0), V(90)).Drop(KneelDrop).Arms(V(-80, 0, -5), V(-20)).Head(-15), 3f),
            Anims.SwordReady => Hold(n, Stand().Arms(V(-70, -30, -15), V(-50)).LeftLeg(V(-25, 0, 8), V(25)).RightLeg(V(15, 0, 8), V(20)).Drop(0.06f).Chest(0, 20), 2f),
            Anims.CantSeeMe => Hold(n, Stand().RightArm(V(-100, 0, -10), V(-80, 0, 0)).Head(0, 0, 5), 1.2f).Swing(B.RightUpperArm, V(0, 30), cycles: 4).Swing(B.Head, V(0, 10), cycles: 2),
            Anims.CutTree => Loop(n, 1.4f,
                Stand().Arms(V(-170, 0, -10), V(-30)).Chest(-10).Legs(V(-10, 0, 12), V(15)),
                Stand().Arms(V(-40, 0, -10), V(0)).Spine(30).Chest(10).Legs(V(-20, 0, 12), V(30)).Drop(0.05f)),
            Anims.WeightLift => Loop(n, 2.2f,
                Stand().Arms(V(0, 0, 80), V(0, 0, 90)).Legs(V(-15, 0, 10), V(20)),
                Stand().Arms(V(0, 0, 170), V(0)).Legs(V(0, 0, 10), V(0)).Chest(-6)),
            Anims.FeelCold => Hold(n, Stand().Arms(V(-40, 0, -20), V(-120, 50)).Chest(15).Head(15).Legs(V(-5, 0, -5), V(10)), 2f).Swing(B.Chest, V(0, 0, 2.5f), cycles: 12).Swing(B.Head, V(0, 3), cycles: 12),
            Anims.Laugh1 => Hold(n, Stand().LeftArm(V(-85, 0, 5), V(0)).RightArm(V(-20, 0, 15), V(-90)).Chest(-15).Head(-20), 1.4f).Swing(B.Chest, V(8), cycles: 4).Swing(B.Spine, V(12), cycles: 2),
            Anims.Selfie => Hold(n, Stand().RightArm(V(-130, 0, 30), V(-20)).LeftArm(V(-20, 0, 20), V(-130)).Head(-8, -15, 10).Chest(0, -10), 2.5f).Swing(B.Head, V(0, 0, 8), cycles: 2),
            Anims.Electrocute => Hold(n, Stand().Arms(V(-10, 0, 60), V(-20)).Chest(-15).Head(-20), 1f, 0f).Swing(B.LeftUpperArm, V(10, 0, 12), cycles: 20).Swing(B.RightUpperArm, V(10, 0, 12), cycles: 20, phase: 0.5f).Swing(B.Chest, V(6, 6, 0), cycles: 17).Swing(B.Head, V(10, 10, 0), cycles: 19).Sway(V(0, 0.02f), Vector3.Zero, cycles: 20),
            Anims.ShowCard => Hold(n, Stand().RightArm(V(0, 0, 175), V(0)).LeftArm(V(0, 0, 90), V(0)).Head(-10, -20), 3f),
            Anims.Swim1 => Hold(n, Stand().Drop(0.55f).Arms(V(-40, 0, 60), V(-30)).Head(-15), 1.6f).Swing(B.LeftUpperArm, V(0, 0, 25), cycles: 2).Swing(B.RightUpperArm, V(0, 0, 25), cycles: 2).Swing(B.LeftUpperLeg, V(-25), cycles: 2).Swing(B.RightUpperLeg, V(-25), cycles: 2, phase: 0.5f).Sway(V(0, 0.05f), Vector3.Zero, cycles: 2),
            Anims.Pointing => Hold(n, Stand().RightArm(V(-90), V(0)).Head(0, -5), 3f),
            Anims.CrossJumps => Loop(n, 0.9f,
                Stand().Arms(V(0, 0, 60), V(0)).LeftLeg(V(0, 0, -12), V(10)).RightLeg(V(0, 0, 12), V(10)),
                Stand().Arms(V(0, 0, 70), V(0)).Legs(V(0, 0, 15), V(10)).Drop(-0.15f),
                Stand().Arms(V(0, 0, 60), V(0)).LeftLeg(V(0, 0, 12), V(10)).RightLeg(V(0, 0, -12), V(10)),
                Stand().Arms(V(0, 0, 70), V(0)).Legs(V(0, 0, 15), V(10)).Drop(-0.15f)),
            Anims.Sneak => Walk(n, new Gait(1.8f, 20f, 60f, new Vector2(0, 0), 20f, 0.02f), Crouch(0.7f).Arms(V(-70, 0, 15), V(-60), V(40)).Head(-10)),
            Anims.Fly => Hold(n, LieFront(-0.4f).RightArm(V(-170), V(0)).LeftArm(V(0, 0, 5), V(0)), 2f).Sway(V(0, 0.08f), V(0, 0, 5), cycles: 1),
            Anims.BreakDance => Hold(n, new PoseKey().Body(50).Drop(0.5f).Arms(V(-60, 0, 10), V(-20)).Legs(V(-60, 0, 30), V(40)), 1f).Swing(B.LeftUpperLeg, V(-50, 0, 30), cycles: 1).Swing(B.RightUpperLeg, V(-50, 0, 30), cycles: 1, phase: 0.5f).Sway(Vector3.Zero, V(0, 60, 0), cycles: 1),
            Anims.Fighting => Loop(n, 0.8f,
                Guard().LeftArm(V(-90, 0, 40), V(-20)).Chest(8, -35),
                Guard().RightArm(V(-100, 0, 45), V(-30)).Chest(8, 40),
                Guard().LeftArm(V(-120, 0, 20), V(-60)).Chest(12, -20)),
            Anims.GroundDance => Hold(n, GroundSit().Arms(V(30, 0, 30), V(0)), 1.2f).Swing(B.LeftUpperLeg, V(0, 0, 30), cycles: 2).Swing(B.RightUpperLeg, V(0, 0, 30), cycles: 2, phase: 0.5f).Swing(B.Chest, V(0, 20), cycles: 2).Swing(B.Head, V(10), cycles: 4),
            Anims.SwordFight => Loop(n, 1.5f,
                Stand().RightArm(V(-170, 0, 20), V(-30)).Chest(0, 20).LeftLeg(V(-25), V(25)).RightLeg(V(15), V(15)),
                Stand().RightArm(V(-60, 0, -30), V(0)).Chest(15, -25).LeftLeg(V(-35), V(35)).RightLeg(V(20), V(15)).Drop(0.06f),
                Stand().RightArm(V(-90, 0, 60), V(-10)).Chest(5, 35).LeftLeg(V(-25), V(25)).RightLeg(V(15), V(15))),
            // The bicycle pose leant back as far as the bike's wheelie lifts its front.
            Anims.BikeStunt => Pedal(Hold(n, Stand().Legs(V(-65, 0, 5), V(75)).Drop(0.22f).Body(-30).Spine(25).Arms(V(-60, 0, 10), V(-20)).Head(-20), 1.2f, 0.5f), 15f, 20f),
            Anims.Reaction => Loop(n, 1.2f,
                Stand().Arms(V(-70, 0, 20), V(-100)).Chest(-15).Head(-12).LeftLeg(V(10), V(5)),
                Stand().Arms(V(-80, 0, 25), V(-110)).Chest(-18).Head(-16, 12).LeftLeg(V(12), V(8)).Drop(0.03f)),
            Anims.KneelPray => Hold(n, Kneel().Arms(V(-25, 0, -10), V(-120, -50)).Head(30), 4f).Sway(Vector3.Zero, V(4), cycles: 1),
            Anims.MeleeAttack => Loop(n, 0.9f,
                Stand().RightArm(V(-160, 0, 10), V(-40)).Chest(-8, 20).LeftLeg(V(-20), V(20)),
                Stand().RightArm(V(-40, 0, -10), V(0)).Spine(20).Chest(10, -25).LeftLeg(V(-35), V(35)).Drop(0.05f)),
            Anims.GiantWalk => Walk(n, new Gait(1.6f, 30f, 40f, new Vector2(25, 25), 8f, 0.07f, 6f), Stand().Arms(V(0, 0, 22), V(-20))),
            Anims.HitReaction => Once(n, 1f,
                Stand(),
                Stand().Arms(V(-40, 0, 40), V(-60)).Chest(-25).Head(-25).Spine(-8).Drop(0.04f),
                Stand().Arms(V(-15, 0, 15), V(-25)).Chest(-6).Head(-5),
                Stand()),
            _ => throw new ArgumentOutOfRangeException(nameof(a), a, "No clip for this animation."),
        };
    }
}
