using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Characters;

/// <summary>
/// A small description of a character to build: its proportions, colours and head-wear. Poses are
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

    public Color Skin { get; init; } = Color.FromHex("#F1C27D");

    public Color Shirt { get; init; } = Color.FromHex("#3A7BD5");

    public Color Pants { get; init; } = Color.FromHex("#2C3E50");

    public Color Shoes { get; init; } = Color.FromHex("#3B2A20");

    public Color HairColor { get; init; } = Color.FromHex("#4A3222");

    public HairStyle Hair { get; init; } = HairStyle.Short;

    /// <summary>Colour of a cap, top hat or helmet.</summary>
    public Color HatColor { get; init; } = Color.FromHex("#C0392B");

    /// <summary>Long sleeves cover the forearms with the shirt colour.</summary>
    public bool LongSleeves { get; init; }

    /// <summary>The total scale against the standard character.</summary>
    public float Scale => Height / StandardHeight * Size;

    /// <summary>Throws when a value is outside its range, naming it.</summary>
    public void Validate()
    {
        Check(Height, 0.5f, 3f, nameof(Height));
        Check(Size, 0.2f, 5f, nameof(Size));
        Check(Build, 0.5f, 2f, nameof(Build));
        Check(HeadScale, 0.5f, 2f, nameof(HeadScale));
        if (string.IsNullOrWhiteSpace(Name))
            throw new ArgumentException("A character needs a name.");
    }

    private static void Check(float v, float min, float max, string name)
    {
        if (!(v >= min && v <= max))
            throw new ArgumentOutOfRangeException(name, v, $"{name} runs from {min} to {max}.");
    }
}
