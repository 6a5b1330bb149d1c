using System.Numerics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Characters;

/// <summary>
/// The body of a character being built, handed to its description's
/// <see cref="CharacterDescription.Outfit"/>: the cross-sections its torso is lofted through, the
/// ragdoll layout it stands on, and a way to put parts on any bone that move, bake and dismember
/// with that bone.
/// </summary>
public sealed class CharacterFigure
{
    private readonly CharacterBody _body;
    private readonly IReadOnlyDictionary<BoneId, LoftRing[]> _torso;

    internal CharacterFigure(CharacterBody body, RagdollLayout layout, IReadOnlyDictionary<BoneId, LoftRing[]> torso)
    {
        _body = body;
        Layout = layout;
        _torso = torso;
    }

    public CharacterDescription Description => _body.Description;

    public RagdollLayout Layout { get; }

    /// <summary>The total scale against the standard character (clothes sized in standard units multiply by it).</summary>
    public float Scale => Description.Scale;

    /// <summary>
    /// The rings, top to bottom in the bone's own space, that the torso part on <paramref name="bone"/>
    /// (<see cref="BoneId.Pelvis"/>, <see cref="BoneId.Spine"/> or <see cref="BoneId.Chest"/>) is lofted
    /// through; empty for other bones. Clothes worn over the torso grow them a little (<see cref="LoftRing.Grown"/>).
    /// </summary>
    public IReadOnlyList<LoftRing> Torso(BoneId bone) => _torso.TryGetValue(bone, out var rings) ? rings : [];

    /// <summary>Puts <paramref name="mesh"/> on <paramref name="bone"/>, at <paramref name="offset"/> in the bone's space, as one of the character's renderers.</summary>
    public MeshRenderer Wear(BoneId bone, Mesh mesh, Vector3 offset, Material material, Quaternion? rotation = null, Vector3? scale = null)
        => CharacterBuilder.Part(_body, bone, mesh, offset, rotation ?? Quaternion.Identity, material, scale);
}
