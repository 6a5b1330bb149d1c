/*
 * Builds characters with CharacterBuilder and checks what head-wear adds to the mesh renderers
 * parented to the head bone. One theory compares a bare character with one wearing each style, by
 * part names and total height; another test checks where a mustache lies between nose and mouth.
 * Both read the character's body through OnTheHead, so they depend on the mesh names and on the
 * order in which the body lists its renderers.
 */
using Knockabout.Engine.Characters;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class CharacterHeadWearTests : GameTestBase
{
    /// <summary>
    /// Each row gives the exact mesh names in build order, so reordering the parts of a style fails
    /// here as surely as dropping one. Bald expects nothing added, and Helmet expects no Hair mesh
    /// beneath it.
    /// </summary>
    [Theory]
    [InlineData(HairStyle.Bald, new string[0])]
    [InlineData(HairStyle.Short, new[] { "Hair" })]
    [InlineData(HairStyle.Long, new[] { "Hair", "Hair" })]
    [InlineData(HairStyle.Cap, new[] { "Hair", "Cap", "Brim" })]
    [InlineData(HairStyle.TopHat, new[] { "Hair", "Hat", "Brim" })]
    [InlineData(HairStyle.Helmet, new[] { "Helmet" })]
    [InlineData(HairStyle.Fringe, new[] { "Hair" })]
    [InlineData(HairStyle.Bun, new[] { "Hair", "Bun" })]
    [InlineData(HairStyle.PoliceCap, new[] { "Hair", "Cap", "Band", "Visor", "Badge" })]
    [InlineData(HairStyle.Crown, new[] { "Hair", "Velvet", "Crown", "Points", "Jewel" })]
    [InlineData(HairStyle.ChefHat, new[] { "Hair", "Hat", "Puff" })]
    [InlineData(HairStyle.HardHat, new[] { "Hair", "HardHat", "Brim" })]
    [InlineData(HairStyle.Headband, new[] { "Hair", "Band" })]
    [InlineData(HairStyle.HeadMirror, new[] { "Hair", "Band", "Mirror" })]
    public void Build_EachStyle_SitsOnTheHeadWithinTheCharactersHeight(HairStyle style, string[] parts)
    {
        var bare = CharacterBuilder.Build(new CharacterDescription { Name = "Bare" });
        var worn = CharacterBuilder.Build(new CharacterDescription { Name = "Worn", HeadWear = new CharacterHeadWear(style, Color.Red) });

        // What the head-wear adds comes after the bare head's own parts (neck, head, face).
        var added = OnTheHead(worn).Skip(OnTheHead(bare).Length);
        // Skipping as many renderers as the bare head has leaves just the additions: for Cap that
        // must be Hair, Cap, Brim, in that order.
        Assert.Equal(parts, added.Select(r => r.Mesh!.Name));
        var top = MeshBaker.Bake(worn.Transform).BoundsMax.Y;
        Assert.InRange(top, CharacterDescription.StandardHeight * 0.95f, CharacterDescription.StandardHeight * 1.08f);
    }

    [Fact]
    public void Build_Mustache_SitsUnderTheNoseAboveTheMouth()
    {
        var worn = CharacterBuilder.Build(new CharacterDescription { Name = "Worn", HeadWear = new CharacterHeadWear(HairStyle.Short) { Face = FacialHair.Mustache } });
        var body = worn.GetComponent<CharacterBody>()!;
        var nose = OnTheHead(worn).Single(r => r.Mesh!.Name == "Nose").Transform.Position;
        var mouth = body.Face!.Target!.Transform.TransformPoint(MouthCentre(body.Face.Target.Mesh!));
        var mustache = OnTheHead(worn).Single(r => r.Mesh!.Name == "Mustache");
        var world = mustache.Mesh!.Vertices.Select(mustache.Transform.TransformPoint).ToArray();
        // Compared in world space, because the mustache vertices are local to their own renderer
        // while nose and mouth belong to other transforms.
        Assert.InRange(world.Average(v => v.Y), mouth.Y, nose.Y);
        Assert.True(world.Min(v => v.X) < nose.X - 0.02f && world.Max(v => v.X) > nose.X + 0.02f, "the mustache spreads both sides of the nose");
    }

    // The mouth is the lowest feature of the face.
    private static System.Numerics.Vector3 MouthCentre(Mesh face)
    {
        // Averaging the eight lowest vertices gives a point inside the mouth instead of a single
        // vertex on its edge.
        var low = face.Vertices.OrderBy(v => v.Y).Take(8).ToArray();
        return low.Aggregate(System.Numerics.Vector3.Zero, (a, v) => a + v) / low.Length;
    }

    private static MeshRenderer[] OnTheHead(SceneObject character)
        => character.GetComponent<CharacterBody>()!.Renderers.Where(r => r.Transform.Parent?.Name == "Head").ToArray();
}
