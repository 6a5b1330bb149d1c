using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>
/// Tears the listed limbs off a ragdoll ("Dismember Bone"): each comes off as a limp limb, every
/// body of the ragdoll gets a random shove per limb, and the rest of the body drops, no longer
/// holding itself up. A designer operation, for death callbacks and the editor.
/// </summary>
public sealed class CharacterBreaker : Behaviour
{
    /// <summary>The editor command that runs <see cref="DismemberAllBones"/>.</summary>
    public const string CommandName = "Dismember Bone";

    public RagdollAnimator? characterRagdoll;

    /// <summary>The bones to tear off, in order.</summary>
    public BoneId[] boneID = Array.Empty<BoneId>();

    /// <summary>How a torn-off bone comes off.</summary>
    public DismemberMode disconnectKind = DismemberMode.Limb;

    protected override void Start() => characterRagdoll ??= GetComponent<RagdollAnimator>();

    /// <summary>Tears off every bone of <see cref="boneID"/> the ragdoll has, then lets the body fall.</summary>
    public void DismemberAllBones()
    {
        characterRagdoll ??= GetComponent<RagdollAnimator>();
        if (characterRagdoll is null)
            return;
        var rng = Runtime.Random;
        foreach (var bone in boneID)
        {
            if (characterRagdoll.GetBone(bone) is not null)
                characterRagdoll.Dismember(bone, disconnectKind);
            foreach (var body in characterRagdoll.RigidBodies)
                body.AddForce(new Vector3(2f * rng.Range(-1f, 1f), 2f * rng.Range(-1f, 1f), 2f * rng.Range(-1f, 1f)), ForceMode.Impulse);
        }
        characterRagdoll.SwitchToFalling();
        characterRagdoll.AnchorSpring = 0f;
    }
}
