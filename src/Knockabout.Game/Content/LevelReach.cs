using System.Collections.Immutable;
using System.Numerics;

namespace Knockabout.Game.Content;

/// <summary>
/// Checks where a level's objects end up once every parent's offset and scale is applied: each
/// value may be in its range while a chain of children, each a hundred times bigger than its
/// parent, builds a collider the physics refuses or a prop kilometres away. The bound is
/// conservative (rotations are taken at their worst), and an object that breaks it is reported
/// once, at its own place.
/// </summary>
internal static class LevelReach
{
    /// <summary>How far from its root a bone (and so a carried prop's anchor) can be, in metres at scale 1.</summary>
    private const float BoneReach = 2f;

    public static void Check(JsonFields f, ImmutableArray<ObjectRecord> objects, ImmutableArray<StageRecord> stages)
    {
        var scales = new Dictionary<string, (float Max, float Min)>(StringComparer.Ordinal);
        for (var i = 0; i < objects.Length; i++)
            CheckObject(f, objects[i], JsonFields.Index("$.objects", i), 0f, 1f, 1f, scales);
        for (var s = 0; s < stages.Length; s++)
        {
            var characters = stages[s].Characters;
            for (var c = 0; c < characters.Length; c++)
            {
                var character = characters[c];
                // A character's place is in the level's space, but it grows with the object it sits under.
                var (parentMax, parentMin) = character.Parent is { } parent && scales.TryGetValue(parent, out var s2) ? s2 : (1f, 1f);
                var scale = parentMax * MaxOf(character.Scale);
                var minScale = parentMin * MinOf(character.Scale);
                if (scale > ContentLimits.NestedScale || minScale < 1f / ContentLimits.NestedScale)
                {
                    f.Error($"$.stages[{s}].characters[{c}].scale", $"with its parent's scales this character is scaled by {(scale > ContentLimits.NestedScale ? scale : minScale):G3}; in all, scales stay from 1/{ContentLimits.NestedScale:0} to {ContentLimits.NestedScale:0}");
                    continue;
                }
                var anchor = character.Position.Length() + BoneReach * scale;
                for (var p = 0; p < character.Props.Length; p++)
                {
                    var prop = character.Props[p];
                    if (prop.Object is not { } obj)
                        continue;
                    var place = $"$.stages[{s}].characters[{c}].props[{p}]";
                    // The prop's holder sits at the bone with the prop's own offset and scale.
                    var reach = anchor + scale * prop.Position.Length();
                    CheckObject(f, obj, JsonFields.Child(place, "object"), reach, scale * MaxOf(prop.Scale), minScale * MinOf(prop.Scale), null);
                }
            }
        }
    }

    /// <returns>False when the object (or one below it) was reported.</returns>
    /// <param name="scales">Collects each scenery object's scales in all, by name, for the characters that sit under it.</param>
    private static bool CheckObject(JsonFields f, ObjectRecord o, string path, float parentReach, float parentScale, float parentMinScale, Dictionary<string, (float Max, float Min)>? scales)
    {
        var scale = parentScale * MaxOf(o.Scale);
        var minScale = parentMinScale * MinOf(o.Scale);
        scales?.TryAdd(o.Name, (scale, minScale));
        if (scale > ContentLimits.NestedScale || minScale < 1f / ContentLimits.NestedScale)
        {
            f.Error(JsonFields.Child(path, "scale"), $"with its parents' scales this object is scaled by {(scale > ContentLimits.NestedScale ? scale : minScale):G3}; in all, scales stay from 1/{ContentLimits.NestedScale:0} to {ContentLimits.NestedScale:0}");
            return false;
        }
        var origin = parentReach + parentScale * o.Position.Length();
        var reach = origin + scale * OwnExtent(o);
        if (o.Mover is { } mover)
            reach = Math.Max(reach, parentReach + parentScale * mover.Waypoints.Select(w => w.Length()).DefaultIfEmpty(0f).Max() + scale * OwnExtent(o));
        if (reach > ContentLimits.Reach)
        {
            f.Error(path, $"with its parents' offsets and scales this object reaches {reach:0} m from the level's origin; nothing reaches past {ContentLimits.Reach:0} m");
            return false;
        }
        for (var i = 0; i < o.Children.Length; i++)
        {
            if (!CheckObject(f, o.Children[i], JsonFields.Index(JsonFields.Child(path, "children"), i), origin, scale, minScale, scales))
                return false;
        }
        if (o.Interactable is BreakableRecord b)
        {
            // The pieces sit in the prop's own space.
            var pieces = JsonFields.Child(JsonFields.Child(path, "interactable"), "pieces");
            for (var i = 0; i < b.Pieces.Length; i++)
            {
                if (!CheckObject(f, b.Pieces[i], JsonFields.Index(pieces, i), origin, scale, minScale, null))
                    return false;
            }
        }
        return true;
    }

    /// <summary>How far the object's own shape and colliders reach from its origin, at scale 1.</summary>
    private static float OwnExtent(ObjectRecord o)
    {
        var extent = o.Shape is null ? 0f : Math.Max(o.Size.Length(), Math.Max(o.Radius, o.Height));
        foreach (var c in o.Colliders)
            extent = Math.Max(extent, c.Center.Length() + Math.Max(c.Size.Length(), Math.Max(c.Radius, c.Height)));
        return extent;
    }

    private static float MaxOf(Vector3 v) => Math.Max(Math.Abs(v.X), Math.Max(Math.Abs(v.Y), Math.Abs(v.Z)));

    private static float MinOf(Vector3 v) => Math.Min(Math.Abs(v.X), Math.Min(Math.Abs(v.Y), Math.Abs(v.Z)));
}
