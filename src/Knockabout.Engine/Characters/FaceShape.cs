namespace Knockabout.Engine.Characters;

/// <summary>
/// The blend shapes of a built character's face, by index: what <see cref="BlendShapeFace"/>
/// weights 0..100 move. Expressions combine them (shocked: eyes wide, brows raised, mouth round).
/// </summary>
public enum FaceShape
{
    EyesClosed = 0,
    EyesWide = 1,
    BrowsAngry = 2,
    BrowsSad = 3,
    BrowsRaised = 4,
    MouthSmile = 5,
    MouthFrown = 6,
    MouthOpen = 7,
    MouthRound = 8,
}
