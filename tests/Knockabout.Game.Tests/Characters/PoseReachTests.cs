using System.Collections.Concurrent;
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

/// <summary>
/// Every pose, held still at four points of its clip, is reached by a ragdoll that starts standing
/// (as a character does after a hit reaction); poses on the floor touch it; and no two poses look
/// alike as a whole. The ragdolls settle in parallel, each in its own runtime.
/// </summary>
public sealed class PoseReachTests
{
    private const float Reach = 0.1f;
    private static readonly float[] s_phases = [0f, 0.25f, 0.5f, 0.75f];

    /// <summary>The height of the seat a seated pose is tried on (the levels' chairs are this high).</summary>
    public const float SeatHeight = 0.42f;

    private sealed record Outcome(float Worst, string Where, float LowestGap);

    // The poses that lower the hips to the knees, the seat or the floor: from standing, the legs
    // have to fold under or out in front of the body on the way down.
    private static readonly Anims[] s_lowPoses =
    [
        Anims.Kneeling, Anims.Praying2, Anims.Propose, Anims.KneelPray, Anims.Defeated,
        Anims.IdiotSit, Anims.SitWorried, Anims.GroundSit, Anims.GroundDance,
        Anims.ChairSitting, Anims.IdleSit, Anims.SittingClap, Anims.Laying,
    ];

    private static readonly Lazy<IReadOnlyDictionary<(Anims, bool), Outcome>> s_outcomes = new(() =>
    {
        var results = new ConcurrentDictionary<(Anims, bool), Outcome>();
        var cases = Enum.GetValues<Anims>().Select(a => (a, false)).Concat(s_lowPoses.Select(a => (a, true)));
        Parallel.ForEach(cases, c => results[c] = Settle(c.Item1, c.Item2));
        return results;
    });

    public static TheoryData<Anims> LowPoses() => new(s_lowPoses);

    public static TheoryData<Anims> AllAnims() => new(Enum.GetValues<Anims>());

    private static SceneObject Person(out Animator animator, out RagdollAnimator ragdoll)
    {
        var root = CharacterBuilder.Build(new CharacterDescription { Name = "Person", Layer = GameLayers.RagdollCharacter });
        animator = root.GetComponent<Animator>()!;
        CharacterAnimations.Register(animator);
        ragdoll = root.GetComponent<RagdollAnimator>()!;
        return root;
    }

    private static void Solid(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name) { Tag = "Ground", Layer = GameLayers.Ground };
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static Outcome Settle(Anims anim, bool fromStanding)
    {
        var worst = 0f;
        var where = "";
        var lowestGap = float.MaxValue;
        var support = PoseSet.Current.Support(anim.ToString());
        foreach (var phase in s_phases)
        {
            using var rt = new Runtime { ThrowOnBehaviourException = true };
            rt.MakeCurrent();
            // What holds the body up is the level's; here a floor, and a seat for a seated pose.
            if (support is PoseSupport.Floor or PoseSupport.Seat)
                Solid("Floor", new Vector3(0f, -2.5f, 0f), new Vector3(20f, 5f, 20f));
            if (support == PoseSupport.Seat)
                Solid("Seat", new Vector3(0f, SeatHeight / 2f, -0.05f), new Vector3(0.5f, SeatHeight, 0.4f));
            Person(out var animator, out var ragdoll);
            if (fromStanding)
            {
                // Standing first, as after a hit reaction: the body has to get into the pose itself.
                for (var i = 0; i < 10; i++)
                    rt.Tick(0.02f);
                animator.Play(anim.ToString(), 0, phase);
            }
            else
            {
                // Placed in its pose, as a level places it, then left to settle.
                animator.Play(anim.ToString(), 0, phase);
                animator.Evaluate(0f);
                ragdoll.SnapToPose();
            }
            animator.Speed = 0f;
            for (var i = 0; i < 150; i++)
                rt.Tick(0.02f);
            foreach (var bone in ragdoll.Bones)
            {
                var d = Vector3.Distance(bone.Transform.Position, ragdoll.GetPosePosition(bone.BoneId));
                if (d > worst)
                {
                    worst = d;
                    where = $"{bone.BoneId} at {phase:0.##} of the clip";
                }
            }
            var lowest = ragdoll.Bones.SelectMany(b => b.Colliders).Min(c => c.ClosestPoint(c.Transform.Position - new Vector3(0f, 100f, 0f)).Y);
            lowestGap = MathF.Min(lowestGap, lowest);
        }
        return new Outcome(worst, where, lowestGap);
    }

    [Theory]
    [MemberData(nameof(LowPoses))]
    public void LowPose_FromStanding_IsReachedAtRest(Anims anim)
    {
        var outcome = s_outcomes.Value[(anim, true)];
        Assert.True(outcome.Worst <= Reach, $"{anim}: {outcome.Where} rests {outcome.Worst:0.00} m from its pose");
    }

    [Theory]
    [MemberData(nameof(AllAnims))]
    public void Pose_PlacedAndSettled_IsReachedAtRestAndRestsOnWhatHoldsItUp(Anims anim)
    {
        var outcome = s_outcomes.Value[(anim, false)];
        Assert.True(outcome.Worst <= Reach, $"{anim}: {outcome.Where} rests {outcome.Worst:0.00} m from its pose");
        if (PoseSet.Current.Support(anim.ToString()) == PoseSupport.Floor)
            Assert.True(outcome.LowestGap <= 0.05f, $"{anim}: the body never comes nearer the floor than {outcome.LowestGap:0.00} m");
    }

    // Every bone's place in the pose, relative to the character, at eight points of the clip.
    private static Vector3[] Shape(Animator animator, RagdollAnimator ragdoll, string state)
    {
        var points = new List<Vector3>();
        for (var i = 0; i < 8; i++)
        {
            animator.Play(state, 0, i / 8f);
            animator.Evaluate(0f);
            foreach (var bone in Enum.GetValues<BoneId>())
                points.Add(ragdoll.GetPosePosition(bone));
        }
        return [.. points];
    }

    [Fact]
    public void Poses_ComparedAsAWhole_NoTwoAreNearCopies()
    {
        using var rt = new Runtime { ThrowOnBehaviourException = true };
        Person(out var animator, out var ragdoll);
        var shapes = Enum.GetValues<Anims>().Select(a => (Anim: a, Points: Shape(animator, ragdoll, a.ToString()))).ToArray();
        var copies = new List<string>();
        for (var i = 0; i < shapes.Length; i++)
        {
            for (var j = i + 1; j < shapes.Length; j++)
            {
                // The mean distance between the same bones at the same points of the two clips.
                var mean = shapes[i].Points.Zip(shapes[j].Points, Vector3.Distance).Average();
                if (mean < NearCopy)
                    copies.Add($"{shapes[i].Anim}/{shapes[j].Anim} {mean:0.000} m");
            }
        }
        Assert.True(copies.Count == 0, "near-copies: " + string.Join(", ", copies.OrderBy(c => c[(c.LastIndexOf(' ', c.Length - 3) + 1)..])));
    }

    /// <summary>Two poses whose bones are on average nearer than this look the same to a player.</summary>
    private const float NearCopy = 0.035f;
}
