/*
 * Turns three optional parts of a level object's JSON into records, reporting faults through the
 * JsonFields it is given. The three Read methods each work on one object element and its path.
 * CheckFollowTargets is a separate, later step: it walks the finished object records and needs the
 * level's name counts, which a single object cannot supply.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;

namespace Knockabout.Game.Content;

/// <summary>Reads an object's "mover", "follow" and "slingshot" (<see cref="MoverRecord"/>, <see cref="FollowRecord"/>, <see cref="SlingShotRecord"/>) and checks follow targets by name.</summary>
internal static class MoverReader
{
    private static readonly string[] s_moverKeys = ["waypoints", "startDelay", "speed", "rotationSpeed", "startIndex"];
    private static readonly string[] s_followKeys = ["target"];
    private static readonly string[] s_slingShotKeys = ["drawIncrements", "horizontalSpeed", "notZ", "notY", "notX"];

    /// <summary>Most steps a slingshot's pull may take.</summary>
    public const int MaxDrawIncrements = 100;

    /// <summary>
    /// Null means either that the object has no "mover" or that its value was refused by the object
    /// check.
    /// </summary>
    public static MoverRecord? ReadMover(JsonFields f, JsonElement obj, string path)
    {
        if (!JsonFields.TryGet(obj, "mover", out var m))
            return null;
        var mp = JsonFields.Child(path, "mover");
        if (!f.Object(m, mp, s_moverKeys))
            return null;
        var waypoints = ImmutableArray.CreateBuilder<Vector3>();
        var wp = JsonFields.Child(mp, "waypoints");
        var items = f.Array(m, mp, "waypoints", required: true);
        foreach (var (item, p) in items)
        {
            // Only waypoints that read well are added, so the count used below can be smaller than
            // the array: three with one refused leave 2.
            if (f.Vector(item, p, ContentLimits.Position, out var v))
                waypoints.Add(v);
        }
        // The kind check keeps this message for an array that is present but empty; a missing key
        // is left to the required read above.
        if (items.Length == 0 && JsonFields.TryGet(m, "waypoints", out var w) && w.ValueKind == JsonValueKind.Array)
            f.Error(wp, "a mover has at least one waypoint");
        var start = f.Int(m, mp, "startIndex", min: 0) ?? 0;
        // With 3 waypoints, 0 to 2 are accepted and 3 is reported. An empty list skips this test,
        // as no index could pass it. Falling back to 0 lets the remaining fields still be read in
        // the same pass.
        if (waypoints.Count > 0 && start >= waypoints.Count)
        {
            f.Error(JsonFields.Child(mp, "startIndex"), $"waypoint {start} does not exist; the mover has {waypoints.Count}, counted from 0");
            start = 0;
        }
        // Speed shuts out the lower end of its range while rotationSpeed may sit on it; "with"
        // makes a changed copy, so the shared limit stays as it is.
        return new MoverRecord(
            waypoints.ToImmutable(),
            f.Float(m, mp, "startDelay", 0f, ContentLimits.Seconds),
            f.Float(m, mp, "speed", 5f, ContentLimits.Speed with { ExclusiveMin = true }),
            f.Float(m, mp, "rotationSpeed", 5f, ContentLimits.Speed),
            start);
    }

    public static FollowRecord? ReadFollow(JsonFields f, JsonElement obj, string path)
    {
        if (!JsonFields.TryGet(obj, "follow", out var e))
            return null;
        var fp = JsonFields.Child(path, "follow");
        if (!f.Object(e, fp, s_followKeys))
            return null;
        // Without a target there is no record; whether the name exists is settled later by
        // CheckFollowTargets.
        return f.String(e, fp, "target", required: true) is { } target ? new FollowRecord(target) : null;
    }

    public static SlingShotRecord? ReadSlingShot(JsonFields f, JsonElement obj, string path)
    {
        if (!JsonFields.TryGet(obj, "slingshot", out var e))
            return null;
        var sp = JsonFields.Child(path, "slingshot");
        if (!f.Object(e, sp, s_slingShotKeys))
            return null;
        // When no step count is obtained, 10 is used; the minimum of 1 rules out a pull of zero
        // steps.
        return new SlingShotRecord(
            f.Int(e, sp, "drawIncrements", min: 1, max: MaxDrawIncrements) ?? 10,
            f.Float(e, sp, "horizontalSpeed", 2f, ContentLimits.Speed),
            f.Bool(e, sp, "notZ", false),
            f.Bool(e, sp, "notY", false),
            f.Bool(e, sp, "notX", false));
    }

    /// <summary>Every follow target names exactly one object of the level, and not the follower itself.</summary>
    public static void CheckFollowTargets(JsonFields f, ImmutableArray<ObjectRecord> objects, Dictionary<string, int> objectNames)
    {
        for (var i = 0; i < objects.Length; i++)
            Check(f, objects[i], JsonFields.Index("$.objects", i), objectNames);
    }

    private static void Check(JsonFields f, ObjectRecord o, string path, Dictionary<string, int> objectNames)
    {
        if (o.Follow is { } follow)
        {
            var p = JsonFields.Child(JsonFields.Child(path, "follow"), "target");
            // A name absent from the counts gives 0. The self test comes last because only a count
            // of 1 makes an equal name mean the follower itself; with 2, the name is reported as
            // ambiguous instead.
            var count = objectNames.GetValueOrDefault(follow.Target);
            if (count == 0)
                f.Error(p, $"no object of the level is named '{follow.Target}'");
            else if (count > 1)
                f.Error(p, $"{count} objects of the level are named '{follow.Target}'; a follow target's name must be unique");
            else if (follow.Target == o.Name)
                f.Error(p, "an object cannot follow itself");
        }
        // Children are checked even when their parent was reported, and the path grows with each
        // level so an error points at the nested object.
        for (var i = 0; i < o.Children.Length; i++)
            Check(f, o.Children[i], JsonFields.Index(JsonFields.Child(path, "children"), i), objectNames);
    }
}
