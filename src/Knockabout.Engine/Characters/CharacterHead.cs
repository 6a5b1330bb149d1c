using System.Numerics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Characters;

/// <summary>
/// The head of a character being built, handed to its description's
/// <see cref="CharacterDescription.HeadWear"/>: where the head sits and how big it is, and a way to
/// put parts on it that move, bake and dismember with the head.
/// </summary>
public sealed class CharacterHead
{
    private readonly CharacterBody _body;

    internal CharacterHead(CharacterBody body, Vector3 center, float radius)
    {
        _body = body;
        Center = center;
        Radius = radius;
    }

    public CharacterDescription Description => _body.Description;

    /// <summary>The centre of the head sphere in the head bone's space.</summary>
    public Vector3 Center { get; }

    /// <summary>The radius of the head sphere.</summary>
    public float Radius { get; }

    /// <summary>
    /// Puts <paramref name="mesh"/> on the head, <paramref name="offset"/> from its centre (scaled,
    /// then turned by <paramref name="rotation"/>), as one of the character's renderers.
    /// </summary>
    public MeshRenderer Wear(Mesh mesh, Vector3 offset, Material material, Vector3? scale = null, Quaternion? rotation = null)
        => CharacterBuilder.Part(_body, BoneId.Head, mesh, Center + offset, rotation ?? Quaternion.Identity, material, scale);
}
