using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Characters;

/// <summary>
/// On a built character's root: its description, its bone transforms by id, the renderers of its
/// body parts and its face. What baking, freezing and dismembering reach through.
/// </summary>
public sealed class CharacterBody : Component
{
    private readonly Transform?[] _bones = new Transform?[HumanPose.BoneCount];
    private readonly List<MeshRenderer> _renderers = new();

    public CharacterDescription Description { get; internal set; } = new();

    public BlendShapeFace? Face { get; internal set; }

    /// <summary>Every body-part renderer (face and head-wear included), in build order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public Transform? GetBone(BoneId bone) => _bones[(int)bone];

    public IReadOnlyDictionary<BoneId, Transform> Bones
        => Enum.GetValues<BoneId>().Where(b => _bones[(int)b] is not null).ToDictionary(b => b, b => _bones[(int)b]!);

    internal void SetBone(BoneId bone, Transform t) => _bones[(int)bone] = t;

    internal void AddRenderer(MeshRenderer r) => _renderers.Add(r);
}
