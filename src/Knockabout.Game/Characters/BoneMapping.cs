using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Characters;

/// <summary>The hit mesh shown when one bone is grabbed, with its rope-kind variants as children.</summary>
public sealed class BoneMapping
{
    public BoneId boneID;

    public SceneObject? objToEnable;

    public List<RopeMapping> ropeMapping = new();

    // The bone whose glow HitAreas makes on the first grab; cleared once it is made.
    internal BoneHandle? glowBone;

    /// <summary>Shows the hit mesh and the variants of <paramref name="ropeType"/>; the other variants are left as they are.</summary>
    public SceneObject? EnableHitMesh(RopeType ropeType)
    {
        if (glowBone is { } bone)
        {
            glowBone = null;
            if (objToEnable is null)
                HitAreas.BuildGlow(this, bone);
        }
        objToEnable?.SetActive(true);
        foreach (var rope in ropeMapping)
        {
            if (rope.ropeType == ropeType)
                rope.EnableRopeHitMesh();
        }
        return objToEnable;
    }
}
