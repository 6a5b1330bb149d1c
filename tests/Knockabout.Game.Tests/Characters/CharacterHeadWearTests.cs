using Knockabout.Engine.Characters;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class CharacterHeadWearTests : GameTestBase
{
    [Theory]
    [InlineData(HairStyle.Bald, new string[0])]
    [InlineData(HairStyle.Short, new[] { "Hair" })]
    [InlineData(HairStyle.Long, new[] { "Hair", "Hair" })]
    [InlineData(HairStyle.Cap, new[] { "Cap", "Brim" })]
    [InlineData(HairStyle.TopHat, new[] { "Hat", "Brim" })]
    [InlineData(HairStyle.Helmet, new[] { "Helmet" })]
    public void Build_EachStyle_SitsOnTheHeadWithinTheCharactersHeight(HairStyle style, string[] parts)
    {
        var bare = CharacterBuilder.Build(new CharacterDescription { Name = "Bare" });
        var worn = CharacterBuilder.Build(new CharacterDescription { Name = "Worn", HeadWear = new CharacterHeadWear(style, Color.Red) });

        // What the head-wear adds comes after the bare head's own parts (neck, head, face).
        var added = OnTheHead(worn).Skip(OnTheHead(bare).Length);
        Assert.Equal(parts, added.Select(r => r.Mesh!.Name));
        var top = MeshBaker.Bake(worn.Transform).BoundsMax.Y;
        Assert.InRange(top, CharacterDescription.StandardHeight * 0.95f, CharacterDescription.StandardHeight * 1.08f);
    }

    private static MeshRenderer[] OnTheHead(SceneObject character)
        => character.GetComponent<CharacterBody>()!.Renderers.Where(r => r.Transform.Parent?.Name == "Head").ToArray();
}
