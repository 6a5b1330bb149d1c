/*
 * Turns the JSON of death callbacks into records in two passes. Read goes through one character's
 * list, using CheckShape to test which keys each operation needs or refuses. CheckTargets runs
 * once the level's objects and stages are records, because a target can be judged only against the
 * whole level. Both report through the JsonFields they are given and carry on, so one pass can
 * gather several faults. A record may be returned even though a fault was reported for it, so
 * callers must look at the errors too.
 */
using System.Collections.Immutable;
using System.Text.Json;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Content;

/// <summary>
/// Reads a character's <c>onDeath</c> list and checks what each callback acts on: the level object
/// it names must exist once, have a mesh to break or a body to drop; the bones to tear off must be
/// bones that can come off.
/// </summary>
internal static class DeathCallbackReader
{
    /// <summary>
    /// These words are matched in the file and again in CharacterExtras.Bind. A new operation needs
    /// a constant, an entry in Operations, its rules in CheckShape and a case in Bind.
    /// </summary>
    public const string Dismember = CharacterBreaker.CommandName;
    public const string Break = MeshDestruction.CommandName;
    public const string ReplaceMesh = MeshReplacer.CommandName;
    public const string Drop = "Drop";
    public const string Hide = "Hide";
    public const string Show = "Show";

    /// <summary>Every operation a death callback may call.</summary>
    public static readonly string[] Operations = [Dismember, Break, ReplaceMesh, Drop, Hide, Show];

    /// <summary>
    /// The keys one callback may have, whatever its operation; CheckShape then narrows them down
    /// for the operation at hand.
    /// </summary>
    private static readonly string[] s_keys = ["call", "target", "bones", "source"];

    public static ImmutableArray<DeathCallbackRecord> Read(JsonFields f, JsonElement character, string path)
    {
        var result = ImmutableArray.CreateBuilder<DeathCallbackRecord>();
        foreach (var (item, place) in f.Array(character, path, "onDeath"))
        {
            if (!f.Object(item, place, s_keys))
                continue;
            var call = f.String(item, place, "call", required: true);
            if (call is null)
                continue;
            // Without a known operation there are no rules to check the other keys by, so the
            // entry is dropped after this one fault.
            if (!Operations.Contains(call))
            {
                f.Error(JsonFields.Child(place, "call"), $"no operation '{call}' (known: {string.Join(", ", Operations.Select(o => $"\"{o}\""))})");
                continue;
            }
            var target = f.String(item, place, "target", required: false);
            var source = f.String(item, place, "source", required: false);
            var bones = ImmutableArray.CreateBuilder<BoneId>();
            foreach (var (b, bonePlace) in f.Array(item, place, "bones"))
            {
                // Enum.TryParse is looser than the file format: " RightHand" with a leading space
                // parses too. Comparing the parsed bone's own name with the text refuses it. The
                // kind is tested first because GetString throws on a number or an object.
                if (b.ValueKind != JsonValueKind.String || !System.Enum.TryParse<BoneId>(b.GetString(), ignoreCase: false, out var bone) || bone.ToString() != b.GetString())
                    f.Error(bonePlace, $"{JsonFields.Describe(b)} is not a bone name");
                else if (bone == BoneId.Pelvis)
                    f.Error(bonePlace, "the pelvis holds the body together; it cannot come off");
                else
                    bones.Add(bone);
            }
            CheckShape(f, item, place, call, target, source, bones.Count);
            // Target has two meanings: the template name for ReplaceMesh, a level object's name
            // otherwise. The place is kept so that CheckTargets and the log can point back to the
            // entry.
            result.Add(new DeathCallbackRecord(call, call == ReplaceMesh ? source : target, bones.ToImmutable(), place));
        }
        return result.ToImmutable();
    }

    private static void CheckShape(JsonFields f, JsonElement item, string place, string call, string? target, string? source, int bones)
    {
        var needsTarget = call is Break or Drop or Hide or Show;
        if (needsTarget && target is null)
            f.Error(place, $"\"{call}\" needs a \"target\": the level object it acts on");
        // Looks for the key itself rather than the value read, so an unwanted target is reported
        // whatever it holds.
        if (!needsTarget && JsonFields.TryGet(item, "target", out _))
            f.Error(JsonFields.Child(place, "target"), $"\"{call}\" acts on the dying character itself; it takes no \"target\"");
        if (call == Dismember && bones == 0 && !JsonFields.TryGet(item, "bones", out _))
            f.Error(place, $"\"{call}\" needs \"bones\": at least one bone to tear off");
        if (call != Dismember && JsonFields.TryGet(item, "bones", out _))
            f.Error(JsonFields.Child(place, "bones"), $"only \"{Dismember}\" takes \"bones\"");
        if (call == ReplaceMesh)
        {
            // The template's name is checked only when the reader was given names to check
            // against.
            if (source is null)
                f.Error(place, $"\"{call}\" needs a \"source\": the character template whose body it puts on");
            else if (f.Names is { } names && !names.HasTemplate(source))
                f.Error(JsonFields.Child(place, "source"), $"no character template named '{source}'");
        }
        else if (JsonFields.TryGet(item, "source", out _))
            f.Error(JsonFields.Child(place, "source"), $"only \"{ReplaceMesh}\" takes \"source\"");
    }

    /// <summary>Every named target is one object of the level, with what its operation needs.</summary>
    public static void CheckTargets(JsonFields f, ImmutableArray<ObjectRecord> objects, ImmutableArray<StageRecord> stages)
    {
        // Keeps a list for each name so that a missing object and an ambiguous one get different
        // faults. Names are compared by ordinal, so "Crate" and "crate" are two names.
        var byName = new Dictionary<string, List<ObjectRecord>>(StringComparer.Ordinal);
        foreach (var (name, o) in LevelObjectNames.Of(objects))
        {
            if (!byName.TryGetValue(name, out var list))
                byName[name] = list = new List<ObjectRecord>();
            list.Add(o);
        }
        foreach (var callback in stages.SelectMany(s => s.Characters).SelectMany(c => c.OnDeath))
        {
            // A ReplaceMesh target is a template, not a level object, and a missing target was
            // already reported by CheckShape if the operation needs one.
            if (callback.Call == ReplaceMesh || callback.Target is not { } name)
                continue;
            var place = JsonFields.Child(callback.Place, "target");
            // The order matters: found[0] is inspected only after the name is known to belong to
            // exactly one object. Two objects named "crate" give the ambiguity fault alone, even
            // if neither has a mesh. For Break, either a shape or a mesh is enough.
            if (!byName.TryGetValue(name, out var found))
                f.Error(place, $"no object of the level is named '{name}'");
            else if (found.Count > 1)
                f.Error(place, $"{found.Count} objects of the level are named '{name}'; a target's name must be unique");
            else if (callback.Call == Break && found[0].Shape is null && found[0].Mesh is null)
                f.Error(place, $"'{name}' has no mesh to break");
            else if (callback.Call == Drop && found[0].Body is null)
                f.Error(place, $"'{name}' has no \"body\" to drop");
        }
    }
}
