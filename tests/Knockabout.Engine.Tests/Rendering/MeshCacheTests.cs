/*
 * Checks which arguments decide whether a mesh or ragdoll layout is shared, and that sharing ends
 * at the runtime and at geometry that gets deformed. Sharing is tested by reference and content by
 * value. The builders take no runtime and use the current one, so creating a second runtime
 * changes what the same call returns.
 */
using System.Numerics;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Rendering;

/// <summary>Geometry a runtime builds once and shares, so a rebuilt level allocates none of it again.</summary>
public sealed class MeshCacheTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Each row has a label, a builder and a second builder that differs in one respect, such as a
    /// single number, the name or the shape. They are delegates so that the meshes are built inside
    /// the test, under its runtime, and not when the rows are listed.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Func<Mesh>> Primitive => new()
    {
        { "box", () => Primitives.Box(new Vector3(1, 2, 3)), () => Primitives.Box(new Vector3(1, 2, 4)) },
        { "box by name", () => Primitives.Box(1f, "Crate"), () => Primitives.Box(1f, "Door") },
        { "sphere", () => Primitives.Sphere(0.5f, 12, 8), () => Primitives.Sphere(0.5f, 12, 9) },
        { "capsule", () => Primitives.Capsule(0.2f, 1f), () => Primitives.Capsule(0.2f, 1.1f) },
        { "cylinder or cone", () => Primitives.Cylinder(0.3f, 1f), () => Primitives.Cone(0.3f, 1f) },
        { "plane", () => Primitives.Plane(2f, 3f, 2), () => Primitives.Plane(2f, 3f, 3) },
        { "quad", () => Primitives.Quad(1f, 2f), () => Primitives.Quad(2f, 1f) },
        { "limb", () => BodyMesh.Limb(0.06f, 0.04f, 0.4f, 0.01f), () => BodyMesh.Limb(0.06f, 0.04f, 0.4f, 0.02f) },
        { "limb by name", () => BodyMesh.Limb(0.06f, 0.04f, 0.4f, name: "Arm"), () => BodyMesh.Limb(0.06f, 0.04f, 0.4f, name: "Leg") },
    };

    [Theory]
    [MemberData(nameof(Primitive))]
    public void Primitive_SameArguments_SharedInARuntimeAndFreshInAnother(string what, Func<Mesh> build, Func<Mesh> other)
    {
        var first = build();
        Assert.True(ReferenceEquals(first, build()), $"{what}: the same arguments give the same mesh");
        Assert.False(ReferenceEquals(first, other()), $"{what}: other arguments give another mesh");

        // The new runtime becomes current as it is created, so the same delegate now builds a
        // separate mesh with equal vertices.
        using var next = new Runtime();
        var again = build();
        Assert.NotSame(first, again);
        Assert.Equal(first.Vertices, again.Vertices);
    }

    [Fact]
    public void RagdollLayouts_OfOneFigure_SharedAndOfAnotherNot()
    {
        var d = new CharacterDescription();
        // The name has no influence on the layout, so a renamed figure shares it, while a bigger
        // belly needs a layout of its own.
        Assert.Same(CharacterBuilder.Layout(d), CharacterBuilder.Layout(d with { Name = "Other" }));
        Assert.NotSame(CharacterBuilder.Layout(d), CharacterBuilder.Layout(d with { Belly = d.Belly + 0.5f }));
        // Shows that the second layout really has a different spine box and is not just another
        // copy of the first.
        Assert.NotEqual(CharacterBuilder.Layout(d)[BoneId.Spine]!.BoxSize, CharacterBuilder.Layout(d with { Belly = d.Belly + 0.5f })[BoneId.Spine]!.BoxSize);
    }

    [Fact]
    public void Faces_OfTwoCharacters_ShareTheirBaseButMoveAlone()
    {
        var a = CharacterBuilder.Build(new CharacterDescription()).GetComponent<CharacterBody>()!.Face!;
        var b = CharacterBuilder.Build(new CharacterDescription()).GetComponent<CharacterBody>()!.Face!;
        // Equal arguments give the same base mesh, which is why a face must deform its own copy.
        Assert.Same(FaceMesh.Build(Vector3.One, 0.2f, Color.White).Mesh, FaceMesh.Build(Vector3.One, 0.2f, Color.White).Mesh);
        // Cloned, because comparing b's array with itself later would hide a change made in place.
        var rest = (Vector3[])b.Target!.Mesh!.Vertices.Clone();

        a.SetBlendShapeWeight(FaceShape.MouthOpen, 100);
        // The vertices are compared only after Apply; setting the weight alone is not expected to
        // move them.
        a.Apply();

        Assert.NotEqual(rest, a.Target!.Mesh!.Vertices);
        Assert.Equal(rest, b.Target.Mesh.Vertices);
        // A second face made from the same base after the first moved starts at rest.
        var c = CharacterBuilder.Build(new CharacterDescription()).GetComponent<CharacterBody>()!.Face!;
        Assert.Equal(rest, c.Target!.Mesh!.Vertices);
    }
}
