/*
 * Checks that baking a hierarchy merges the meshes of its visible renderers into one, with
 * transforms and material colours written into the vertices. Expected counts are summed from the
 * source renderers, and expected positions come from a single box under a moved and turned root.
 * The second argument of Bake picks the frame of the result, and without it the vertices are in
 * world space.
 */
using System.Numerics;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tests.Characters;

namespace Knockabout.Engine.Tests.Rendering;

public sealed class MeshBakerTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    private static MeshRenderer Renderer(string name, Transform? parent, Mesh mesh, Color color)
    {
        var r = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
        return r;
    }

    [Fact]
    public void Bake_Character_KeepsEveryTriangleOfEveryVisiblePart()
    {
        var root = CharacterBuilder.Build(new CharacterDescription { HeadWear = new TestHat(1.3f) });
        // The first two sums take in each renderer found, so they hold only while none of these
        // parts is hidden.
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var baked = MeshBaker.Bake(root.Transform);
        Assert.Equal(renderers.Sum(r => r.Mesh!.TriangleCount), baked.TriangleCount);
        // Equal vertex counts mean that baking neither welds nor drops vertices where parts meet.
        Assert.Equal(renderers.Sum(r => r.Mesh!.Vertices.Length), baked.Vertices.Length);
        // Disabling one renderer may remove only its own triangles; the other parts must stay in
        // the bake.
        renderers[0].Enabled = false;
        Assert.Equal(renderers.Skip(1).Sum(r => r.Mesh!.TriangleCount), MeshBaker.Bake(root.Transform).TriangleCount);
    }

    [Fact]
    public void Bake_PlacesVerticesInWorldOrInTheGivenFrameWithMaterialColours()
    {
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(5, 0, 0);
        root.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        var part = Renderer("part", root.Transform, Primitives.Box(1f), Color.Red);
        part.Transform.LocalPosition = new Vector3(0, 2, 1);
        // Stretches the box to 2 along its local X. The root's quarter turn about Y lays that axis
        // along world Z, hence the size checked on Z in the world bake and on X in the local one.
        part.Transform.LocalScale = new Vector3(2, 1, 1);

        var world = MeshBaker.Bake(root.Transform);
        Assert.True(Vector3.Distance(part.Transform.Position, world.BoundsCenter) < 1e-4f);
        Assert.Equal(2f, world.BoundsSize.Z, 3);
        Assert.All(world.Colors!, c => Assert.Equal(Color.Red, c));

        // Baking into the root's own frame cancels the root's position and turn, so the box centre
        // is simply its local position (0, 2, 1).
        var local = MeshBaker.Bake(root.Transform, root.Transform);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 1), local.BoundsCenter) < 1e-4f);
        Assert.Equal(2f, local.BoundsSize.X, 3);
        // The baked normals still point out of each face.
        for (var i = 0; i < local.Vertices.Length; i++)
            Assert.True(Vector3.Dot(local.Normals[i], local.Vertices[i] - local.BoundsCenter) > 0);
    }

    [Fact]
    public void Bake_NothingVisible_GivesAnEmptyMesh()
    {
        var root = new SceneObject("root");
        var r = Renderer("part", root.Transform, Primitives.Box(1f), Color.Red);
        // The renderer itself stays enabled, so it is the inactive object that hides it. The
        // result is a mesh with no triangles, not null or an exception.
        r.SceneObject.SetActive(false);
        Assert.Equal(0, MeshBaker.Bake(root.Transform).TriangleCount);
    }
}
