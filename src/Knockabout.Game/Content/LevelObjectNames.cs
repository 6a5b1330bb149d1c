namespace Knockabout.Game.Content;

/// <summary>
/// The names a level's objects are found by (a character's <c>parent</c>, a death callback's
/// <c>target</c>, a follower's <c>target</c>): each object's own name, and for every part of a
/// placed set piece also <c>PLACEMENT/PART</c>, which stays unique however often the piece is placed.
/// </summary>
internal static class LevelObjectNames
{
    /// <summary>The separator between a placement's name and the name of one of its parts.</summary>
    public const char Separator = '/';

    public static IEnumerable<(string Name, ObjectRecord Object)> Of(IEnumerable<ObjectRecord> objects)
        => objects.SelectMany(Of);

    private static IEnumerable<(string Name, ObjectRecord Object)> Of(ObjectRecord o)
    {
        yield return (o.Name, o);
        if (o.Piece is not null)
        {
            foreach (var part in Descendants(o))
                yield return ($"{o.Name}{Separator}{part.Name}", part);
        }
        foreach (var named in o.Children.SelectMany(Of))
            yield return named;
    }

    private static IEnumerable<ObjectRecord> Descendants(ObjectRecord o)
        => o.Children.SelectMany(c => Descendants(c).Prepend(c));
}
