using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Characters;

/// <summary>
/// A small description of a character to build: its proportions, the colours of its body parts,
/// the physics layer of its bones and what it wears on its head (the game's styles). Poses are
/// authored for a character of <see cref="StandardHeight"/>; other heights and sizes scale them.
/// </summary>
public sealed record CharacterDescription
{
    public const float StandardHeight = 1.8f;

    public string Name { get; init; } = "Character";

    /// <summary>Standing height in units at <see cref="Size"/> 1 (0.5..3).</summary>
    public float Height { get; init; } = StandardHeight;

    /// <summary>Overall scale on top of the height: 1 for people, 2 to 3 for giants.</summary>
    public float Size { get; init; } = 1f;

    /// <summary>Girth of body and limbs: 0.7 thin to 1.5 heavy.</summary>
    public float Build { get; init; } = 1f;

    /// <summary>Head size relative to the body: 0.8..1.6 (large heads read as cartoonish).</summary>
    public float HeadScale { get; init; } = 1f;

    public Color Skin { get; init; } = Color.FromHex("#D8D8D8");

    public Color Shirt { get; init; } = Color.FromHex("#A0A0A0");

    public Color Pants { get; init; } = Color.FromHex("#606060");

    public Color Shoes { get; init; } = Color.FromHex("#404040");

    /// <summary>Colour of the brows, and of hair that <see cref="HeadWear"/> puts on.</summary>
    public Color HairColor { get; init; } = Color.FromHex("#303030");

    /// <summary>Puts hair, hats and the like on the built head; a bare head when null.</summary>
    public ICharacterHeadWear? HeadWear { get; init; }

    /// <summary>The physics layer of the ragdoll's bones.</summary>
    public int Layer { get; init; } = Layers.Default;

    /// <summary>Long sleeves cover the forearms with the shirt colour.</summary>
    public bool LongSleeves { get; init; }

    /// <summary>Shorts leave the shins bare: the lower legs take the skin colour.</summary>
    public bool Shorts { get; init; }

    /// <summary>Width of the hips against the shoulders: 0.8 narrow to 1.3 wide (the joints stay where they are).</summary>
    public float Hips { get; init; } = 1f;

    /// <summary>How far the belly rounds out in front: 0 flat to 1 round.</summary>
    public float Belly { get; init; }

    /// <summary>Puts clothes over the body (aprons, vests, ties, capes): the game's styles; plain clothes when null.</summary>
    public ICharacterOutfit? Outfit { get; init; }

    /// <summary>The total scale against the standard character.</summary>
    public float Scale => Height / StandardHeight * Size;

    /// <summary>Throws when a value is outside its range, naming it.</summary>
    public void Validate()
    {
        Check(Height, 0.5f, 3f, nameof(Height));
        Check(Size, 0.2f, 5f, nameof(Size));
        Check(Build, 0.5f, 2f, nameof(Build));
        Check(HeadScale, 0.5f, 2f, nameof(HeadScale));
        Check(Hips, 0.8f, 1.3f, nameof(Hips));
        Check(Belly, 0f, 1f, nameof(Belly));
        if (string.IsNullOrWhiteSpace(Name))
            throw new ArgumentException("A character needs a name.");
    }

    private static void Check(float v, float min, float max, string name)
    {
        if (!(v >= min && v <= max))
            throw new ArgumentOutOfRangeException(name, v, $"{name} runs from {min} to {max}.");
    }
}
