/*
 * Checks that BlendShapeFace weights deform the face mesh of a built character in proportion, stay
 * in range and return to rest. The constructor copies the vertices before any weight is set, and
 * tests compare the live mesh with that copy. Setting a weight does not itself stand for a moved
 * mesh: tests let a runtime tick or a call to Apply bring the vertices up to date before they
 * measure.
 */
using System.Numerics;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Characters;

public sealed class BlendShapeFaceTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private readonly BlendShapeFace _face;
    private readonly Mesh _rest;

    public BlendShapeFaceTests()
    {
        var root = CharacterBuilder.Build(new CharacterDescription());
        _face = root.GetComponent<CharacterBody>()!.Face!;
        var m = _face.Target!.Mesh!;
        // The vertices are cloned because the face's changes show up in its target mesh; a shared
        // array would move along and each distance would be zero. The other arrays are not
        // compared, so they are shared.
        _rest = new Mesh((Vector3[])m.Vertices.Clone(), m.Normals, m.Uvs, m.Indices);
    }

    public void Dispose() => _rt.Dispose();

    private Vector3[] Now => _face.Target!.Mesh!.Vertices;

    /// <summary>
    /// Pairs vertices by index, so it relies on the face keeping their number and order, and
    /// returns the largest distance from rest.
    /// </summary>
    private float MaxMove() => Now.Zip(_rest.Vertices, Vector3.Distance).Max();

    [Theory]
    [InlineData(FaceShape.EyesClosed)]
    [InlineData(FaceShape.EyesWide)]
    [InlineData(FaceShape.BrowsAngry)]
    [InlineData(FaceShape.BrowsSad)]
    [InlineData(FaceShape.BrowsRaised)]
    [InlineData(FaceShape.MouthSmile)]
    [InlineData(FaceShape.MouthFrown)]
    [InlineData(FaceShape.MouthOpen)]
    [InlineData(FaceShape.MouthRound)]
    public void Weight_EachShape_MovesTheFaceInProportionAndBackToRest(FaceShape shape)
    {
        // Shape indices and enum values must line up, because callers cast a FaceShape to an
        // index.
        Assert.Equal(shape.ToString(), _face.GetBlendShapeName((int)shape));
        _face.SetBlendShapeWeight(shape, 100);
        // The first change is applied by a normal frame, the later ones by Apply, so both routes
        // are covered.
        _rt.Tick(1 / 60f);
        var full = MaxMove();
        Assert.True(full > 0.003f, $"{shape} hardly moves ({full})");
        _face.SetBlendShapeWeight(shape, 50);
        _face.Apply();
        Assert.InRange(MaxMove(), full / 2 - 1e-4f, full / 2 + 1e-4f);
        _face.SetBlendShapeWeight(shape, 0);
        _face.Apply();
        // The offsets must be worked out from the rest shape each time; adding them to the current
        // vertices would leave a remainder here.
        Assert.Equal(0f, MaxMove(), 6);
    }

    [Fact]
    public void Weight_OutOfRangeOrUnknownIndex_IsClampedOrIgnored()
    {
        _face.SetBlendShapeWeight(FaceShape.MouthOpen, 250);
        Assert.Equal(100f, _face.GetBlendShapeWeight(FaceShape.MouthOpen));
        _face.SetBlendShapeWeight(FaceShape.MouthOpen, -3);
        Assert.Equal(0f, _face.GetBlendShapeWeight(FaceShape.MouthOpen));
        _face.SetBlendShapeWeight(99, 50);
        _face.SetBlendShapeWeight(-1, 50);
        // An unknown index reads as 0 and an unknown name gives -1, without an exception.
        Assert.Equal(0f, _face.GetBlendShapeWeight(99));
        Assert.Equal((int)FaceShape.MouthRound, _face.GetBlendShapeIndex("MouthRound"));
        Assert.Equal(-1, _face.GetBlendShapeIndex("Nose"));
    }

    [Fact]
    public void EyesClosed_Full_FlattensTheEyesVertically()
    {
        _face.SetBlendShapeWeight(FaceShape.EyesClosed, 100);
        _face.Apply();
        // Finds the eye vertices as those that moved, since the mesh does not label them.
        var eye = Enumerable.Range(0, _rest.Vertices.Length).Where(i => Vector3.Distance(Now[i], _rest.Vertices[i]) > 1e-5f).ToArray();
        Assert.NotEmpty(eye);
        float Spread(Vector3[] v) => eye.Max(i => v[i].Y) - eye.Min(i => v[i].Y);
        Assert.True(Spread(Now) < Spread(_rest.Vertices) * 0.3f);
        // Closing is purely vertical as far as X goes: no eye vertex may shift sideways.
        Assert.All(eye, i => Assert.Equal(_rest.Vertices[i].X, Now[i].X, 5));
    }
}
