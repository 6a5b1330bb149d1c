/*
 * Turns the JSON of a prop's hit reaction into one of the InteractableRecord types, and separately
 * checks the finished object around it. Read picks the kind first, because the kind decides which
 * keys are known and which defaults apply. Check comes later, since it needs the tag, body,
 * colliders, model and children, which Read is not given. Both report faults to the JsonFields
 * they are passed, and a bad field reads as its default, so a record can come back from a faulty
 * file and only the error list tells.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using Knockabout.Game.Audio;
using Knockabout.Game.Props;

namespace Knockabout.Game.Content;

/// <summary>
/// Reads an object's "interactable" (its kind and that kind's fields, documented at
/// <see cref="InteractableRecord"/>) and checks that the object can carry it: the "Prop" tag, a
/// collider to be hit by, a body that suits the kind, a model for a breakable.
/// </summary>
internal static class InteractableReader
{
    /// <summary>
    /// The limit holds per axis, so a split gives at most 6 x 6 x 6 = 216 pieces.
    /// </summary>
    public const int MaxSplit = 6;

    /// <summary>
    /// The keys each kind may hold, "kind" included. JsonFields.Object reports any other key, so a
    /// new field has to be added here as well as read below.
    /// </summary>
    private static readonly string[] s_breakableKeys = ["kind", "pieces", "split", "explosionForce", "chunksRotation", "destroyDelay", "audioClip", "disable"];
    private static readonly string[] s_heavyKeys = ["kind", "tiltAngle"];
    private static readonly string[] s_movableKeys = ["kind", "position", "rotation", "time"];
    private static readonly string[] s_pushedKeys = ["kind", "hitForce"];

    /// <summary>
    /// Stands in when tiltAngle is left out or is not a valid vector.
    /// </summary>
    public static readonly Vector3 DefaultTilt = new(-12f, 0f, 0f);
    public const float DefaultHitForce = 1f;
    public const float DefaultMoveTime = 0.5f;

    /// <summary>Reads the fields; <paramref name="readObject"/> reads a piece like any level object.</summary>
    public static InteractableRecord? Read(JsonFields f, JsonElement item, string path, Func<JsonElement, string, ObjectRecord?> readObject)
    {
        // Without this test a list or a string would only be reported as lacking its "kind", since
        // TryGet finds no property on anything but an object.
        if (item.ValueKind != JsonValueKind.Object)
        {
            f.Error(path, $"expected an object with a \"kind\", found {JsonFields.Describe(item)}");
            return null;
        }
        // Enum has already reported a missing or unknown kind. Without one no key list can be
        // chosen, so nothing more is read.
        if (f.Enum<InteractableKind>(item, path, "kind", required: true) is not { } kind)
            return null;
        switch (kind)
        {
            case InteractableKind.Breakable:
                f.Object(item, path, s_breakableKeys);
                // An entry that readObject returns null for is dropped, so the list can be shorter
                // than the file's.
                var pieces = f.Array(item, path, "pieces").Select(p => readObject(p.Item, p.Path)).Where(p => p is not null).Select(p => p!).ToImmutableArray();
                var split = (2, 2, 2);
                if (JsonFields.TryGet(item, "split", out _))
                {
                    if (JsonFields.TryGet(item, "pieces", out _))
                        f.Error(JsonFields.Child(path, "split"), "give \"pieces\" or \"split\", not both");
                    // The range is left to the test below, which shows all three numbers in one
                    // error: [2, 1, 7] is reported once and split stays (2, 2, 2).
                    var v = f.Vector(item, path, "split", new Vector3(2f), Bounds.Any);
                    if (!IsWhole(v.X) || !IsWhole(v.Y) || !IsWhole(v.Z) || v.X < 1 || v.Y < 1 || v.Z < 1 || v.X > MaxSplit || v.Y > MaxSplit || v.Z > MaxSplit)
                        f.Error(JsonFields.Child(path, "split"), $"pieces per axis are whole numbers from 1 to {MaxSplit}, found [{v.X}, {v.Y}, {v.Z}]");
                    else
                        split = ((int)v.X, (int)v.Y, (int)v.Z);
                }
                // Null means that the file gives no delay, which is kept apart from a delay of 0.
                float? delay = JsonFields.TryGet(item, "destroyDelay", out _) ? f.Float(item, path, "destroyDelay", 0f, ContentLimits.Seconds) : null;
                var disable = ImmutableArray.CreateBuilder<string>();
                foreach (var (d, dp) in f.Array(item, path, "disable"))
                {
                    // Only the form of the name is tested here; whether such a child exists is for
                    // Check, once the children have been read.
                    if (d.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(d.GetString()))
                        disable.Add(d.GetString()!);
                    else
                        f.Error(dp, $"expected the name of one of the prop's objects, found {JsonFields.Describe(d)}");
                }
                return new BreakableRecord(
                    pieces,
                    split,
                    f.Float(item, path, "explosionForce", 200f, ContentLimits.Force),
                    f.Float(item, path, "chunksRotation", 20f, ContentLimits.Force),
                    delay,
                    f.Enum<ClipType>(item, path, "audioClip", required: false) ?? ClipType.ObjectBreak,
                    disable.ToImmutable());
            case InteractableKind.Heavy:
                f.Object(item, path, s_heavyKeys);
                return new HeavyRecord(f.Vector(item, path, "tiltAngle", DefaultTilt, ContentLimits.Rotation));
            case InteractableKind.Movable:
                f.Object(item, path, s_movableKeys);
                // A missing position is reported but still reads as zero. A missing rotation stays
                // null, which is kept apart from a given [0, 0, 0].
                return new MovableRecord(
                    f.Vector(item, path, "position", Vector3.Zero, ContentLimits.Position, required: true),
                    JsonFields.TryGet(item, "rotation", out _) ? f.Vector(item, path, "rotation", Vector3.Zero, ContentLimits.Rotation) : null,
                    f.Float(item, path, "time", DefaultMoveTime, ContentLimits.Seconds with { ExclusiveMin = true }));
            // Light, Shark and Bicycle share one record and one key list, told apart by the kind
            // passed on.
            default:
                f.Object(item, path, s_pushedKeys);
                return new PushedRecord(kind, f.Float(item, path, "hitForce", DefaultHitForce, ContentLimits.Force));
        }
    }

    /// <summary>Checks the interactable object as a whole, once all of it has been read.</summary>
    public static void Check(JsonFields f, string path, ObjectRecord o)
    {
        if (o.Interactable is not { } r)
            return;
        var ip = JsonFields.Child(path, "interactable");
        if (o.Tag != PropReactions.TagName)
            f.Error(JsonFields.Child(path, "tag"), $"an interactable object is tagged \"{PropReactions.TagName}\" (or has no tag), found \"{o.Tag}\"");
        if (o.Colliders.Length == 0)
            f.Error(path, $"a {r.Kind} prop needs a collider of its own (\"colliders\") to be hit");
        var body = o.Body;
        // Both cases need a body to match, so a prop without one passes. A Breakable prop may have
        // either sort of body.
        switch (r.Kind)
        {
            case InteractableKind.Heavy or InteractableKind.Movable when body is { IsKinematic: false }:
                f.Error(JsonFields.Child(path, "body"), $"a {r.Kind} prop is moved by its tweens; give it no body or a kinematic one (\"kinematic\": true)");
                break;
            case InteractableKind.Light or InteractableKind.Shark or InteractableKind.Bicycle when body is { IsKinematic: true }:
                f.Error(JsonFields.Child(path, "body"), $"a kinematic body would keep a {r.Kind} prop from being knocked away; give it no body (fixed until hit) or a dynamic one");
                break;
        }
        if (r is BreakableRecord b)
        {
            if (o.Shape is null && o.Mesh is null)
                f.Error(path, "a Breakable prop needs a \"shape\" or \"mesh\": its intact model, hidden at the break");
            // Holds the names below the prop at any depth, compared with case, but not the prop's
            // own.
            var descendants = new HashSet<string>(StringComparer.Ordinal);
            foreach (var c in o.Children)
                AddNames(c, descendants);
            for (var i = 0; i < b.Disable.Length; i++)
            {
                if (!descendants.Contains(b.Disable[i]))
                    f.Error(JsonFields.Index(JsonFields.Child(ip, "disable"), i), $"the prop has no child object named '{b.Disable[i]}'");
            }
            for (var i = 0; i < b.Pieces.Length; i++)
            {
                if (b.Pieces[i].Shape is null && b.Pieces[i].Mesh is null)
                    f.Error(JsonFields.Index(JsonFields.Child(ip, "pieces"), i), "a piece needs a \"shape\" or \"mesh\": it is shown and collides by its model");
            }
        }
    }

    private static void AddNames(ObjectRecord o, HashSet<string> names)
    {
        names.Add(o.Name);
        foreach (var c in o.Children)
            AddNames(c, names);
    }

    /// <summary>
    /// For 2.5 the rounded value is 2 and the difference 0.5, so it is refused; differences under a
    /// millionth count as float noise.
    /// </summary>
    private static bool IsWhole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-6f;
}
