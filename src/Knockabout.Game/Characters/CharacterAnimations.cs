using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using B = Knockabout.Engine.Ragdoll.BoneId;

namespace Knockabout.Game.Characters;

/// <summary>
/// The characters' animation controller: one state per <see cref="Anims"/> member (named after
/// it), "Fall" for a body that loses its footing, and the layer "ReactionLayer" whose "Reaction"
/// state flinches the upper body over whatever the character is doing. The clips are content:
/// the poses of <c>poses.json</c> (<see cref="PoseSet"/>).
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

    /// <summary>The clip of every state, from the poses in use (<see cref="PoseSet.Current"/>); clips are read-only and shared by all characters.</summary>
    public static IReadOnlyDictionary<Anims, PoseClip> Clips
    {
        get
        {
            var poses = PoseSet.Current;
            return Enum.GetValues<Anims>().ToDictionary(a => a, a => poses.Clip(a.ToString()));
        }
    }

    public static PoseClip Fall => PoseSet.Current.Clip(FallState);

    // The base layer's states of the poses in use, made once a runtime and put on every character.
    private static Tuple<PoseSet, AnimatorStateSet>? s_baseStates;

    static CharacterAnimations() => RuntimeStatics.Register(() => s_baseStates = null);

    /// <summary>The reaction layer's clip: upper body only (the pose "ReactionLayer" of the poses file).</summary>
    public static PoseClip Reaction => PoseSet.Current.Clip(ReactionLayer);

    /// <summary>Puts every state and the reaction layer on a character's animator, resting in "StandIdle".</summary>
    public static void Register(Animator animator)
    {
        var poses = PoseSet.Current;
        animator.AddStates(BaseStates(poses));
        animator.SetDefaultState(nameof(Anims.StandIdle));
        animator.Play(nameof(Anims.StandIdle), 0);
        var layer = animator.GetLayerIndex(ReactionLayer);
        if (layer < 0)
            layer = animator.AddLayer(ReactionLayer, 0f, s_upperBody);
        animator.AddState(ReactionState, poses.Clip(ReactionLayer), layer);
    }

    /// <summary>One state per <see cref="Anims"/> member in its order, then "Fall".</summary>
    private static AnimatorStateSet BaseStates(PoseSet poses)
    {
        if (s_baseStates is { } cached && cached.Item1 == poses)
            return cached.Item2;
        var names = Enum.GetNames<Anims>();
        var states = new List<(string, PoseClip)>(names.Length + 1);
        foreach (var anim in names)
            states.Add((anim, poses.Clip(anim)));
        states.Add((FallState, poses.Clip(FallState)));
        var set = new AnimatorStateSet(states);
        s_baseStates = Tuple.Create(poses, set);
        return set;
    }
}
