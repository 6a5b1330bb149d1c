/*
 * Checks that skinned vertices follow the bones they are bound to, that a skin with missing data
 * or a lost bone is not visible, and that a built character's skin covers its visible parts.
 * BakeMesh returns the pose at the moment of the call, so the tests bake, move a bone and compare.
 * Bind poses must be taken while the bones are at rest, before anything moves.
 */
using System.Numerics;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Rendering;

public sealed class SkinnedMeshRendererTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void BakeMesh_BoneMoved_ItsVerticesFollowAndTheOthersStay()
    {
        var root = new SceneObject("Rig");
        var a = new SceneObject("A", root.Transform);
        var b = new SceneObject("B", root.Transform);
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        var verts = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 2, 0) };
        // Vertex 0 belongs to bone A, the others to B. The bind poses are captured here, with B
        // still at (0, 1, 0), so in B's space vertices 1 and 2 are (0, 0, 0) and (0, 1, 0).
        var mesh = new Mesh(verts, Enumerable.Repeat(Vector3.UnitZ, 3).ToArray(), new Vector2[3], [0, 1, 2])
        {
            BoneIndices = [0, 1, 1],
            BindPoses = [a.Transform.WorldToLocalMatrix, b.Transform.WorldToLocalMatrix],
        };
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [a.Transform, b.Transform];

        b.Transform.LocalPosition = new Vector3(3, 1, 0);
        // A quarter turn about Z carries +Y to -X. Vertex 2 therefore goes from (0, 1, 0) to (-1,
        // 0, 0) in B's frame and, with B at (3, 1, 0), ends at (2, 1, 0); vertex 1 sits on B's
        // origin and just follows it.
        b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var posed = skin.BakeMesh();

        Assert.Equal(new Vector3(0, 0, 0), posed.Vertices[0]);
        Assert.True(Vector3.Distance(new Vector3(3, 1, 0), posed.Vertices[1]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), posed.Vertices[2]) < 1e-4f, $"{posed.Vertices[2]}");
        Assert.Equal(verts[2], mesh.Vertices[2]);
    }

    [Fact]
    public void IsVisible_ABoneGoneOrNoBoneData_IsFalse()
    {
        var root = new SceneObject("Rig");
        var bone = new SceneObject("A", root.Transform);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        // A plain box has no bone indices or bind poses, so having a mesh and a bone is not
        // enough.
        skin.SharedMesh = Primitives.Box(1f);
        skin.Bones = [bone.Transform];
        Assert.False(skin.IsVisible);

        // New integers are zero, which binds each vertex to the only bone. The box is a mesh
        // shared within the runtime, so this data would reach other users of the same box there.
        skin.SharedMesh.BoneIndices = new int[skin.SharedMesh.Vertices.Length];
        skin.SharedMesh.BindPoses = [Matrix4x4.Identity];
        Assert.True(skin.IsVisible);
        bone.Destroy();
        _rt.Tick(0.02f);
        Assert.False(skin.IsVisible);
    }

    [Fact]
    public void CharacterSkin_OfABuiltCharacter_CoversItsBodyAndFollowsItsBones()
    {
        var character = CharacterBuilder.Build(new CharacterDescription());
        var body = character.GetComponent<CharacterBody>()!;
        var skin = CharacterSkin.Build(body);
        // Hidden renderers are left out of the expected count, as the skin includes only visible
        // parts.
        var parts = body.Renderers.Where(r => r.IsVisible).Sum(r => r.Mesh!.TriangleCount);
        Assert.Equal(parts, skin.SharedMesh!.TriangleCount);

        var rest = skin.BakeMesh();
        var head = body.GetBone(Engine.Ragdoll.BoneId.Head)!;
        // Moves the head by exactly one unit, so followers can be recognised by that offset.
        head.Position += new Vector3(0, 0, 1);
        var moved = skin.BakeMesh();

        var shifted = Enumerable.Range(0, rest.Vertices.Length).Count(i => Vector3.Distance(rest.Vertices[i] + Vector3.UnitZ, moved.Vertices[i]) < 1e-3f);
        var still = Enumerable.Range(0, rest.Vertices.Length).Count(i => Vector3.Distance(rest.Vertices[i], moved.Vertices[i]) < 1e-3f);
        // The two groups must add up to the whole, so a vertex that moved part of the way, as if
        // blended between bones, would fail.
        Assert.True(shifted > 0 && still > 0 && shifted + still == rest.Vertices.Length, $"{shifted} + {still} of {rest.Vertices.Length}");
    }
}
