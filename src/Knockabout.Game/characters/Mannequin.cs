using System.Numerics;
using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>
/// The plain stand-up figure every level can use: a root with its ragdoll animator and
/// <see cref="CharacterStates"/> (health 1), a body and a head from primitives.
/// </summary>
public static class Mannequin
{
    public const string TemplateName = "Mannequin";

    public static void Register(Resources templates) => templates.Register(TemplateName, Build);

    public static SceneObject Build(Transform? parent)
    {
        var root = new SceneObject(TemplateName, parent);
        root.AddComponent<RagdollAnimator>();
        root.AddComponent<CharacterStates>();
        var skin = new Material(Color.FromHex("#E0AC69"), "Skin");
        var clothes = new Material(Color.FromHex("#3F6FB5"), "Clothes");
        Part(root, "Body", Primitives.Capsule(0.25f, 1.2f), new Vector3(0, 0.85f, 0), clothes);
        Part(root, "Head", Primitives.Sphere(0.16f), new Vector3(0, 1.62f, 0), skin);
        return root;
    }

    private static void Part(SceneObject root, string name, Mesh mesh, Vector3 position, Material material)
    {
        var part = new SceneObject(name, root.Transform);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
