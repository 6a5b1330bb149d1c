/*
 * Turns pose JSON into a PoseSet of clips and supports keyed by state name, together with the
 * faults found. LoadLogged calls ReadFolder, which hands the bytes to Read; Read takes the stances
 * first, because keys copy them, and then calls Pose for each state. Pose fills a PoseClip with
 * keys built by Key and Limb, and with oscillators whose timing comes from Rhythm. One error list
 * is shared down the calls, and a stance, pose or key counts as good only if the list did not grow
 * while it was read.
 */
using System.Numerics;
using System.Text.Json;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Content;

/// <summary>
/// Reads <c>poses.json</c>, the characters' poses: named stances that keys may start from, and one
/// pose per animation state (every <see cref="Anims"/> name and "Fall") and "ReactionLayer", the
/// reaction layer's flinch:
/// <c>{ "stances": { "Stand": { … } }, "poses": { "Kneeling": { "length": 4, "breath": 1, "keys": [ { "at": 0, "base": "Kneel", "arms": { "upper": [-30, 0, 8] } } ], "swings": [ … ], "sways": [ … ] } } }</c>.
/// Angles are Euler degrees relative to the bind pose; right-side limbs are written mirrored, so
/// the same numbers on both sides give a symmetric pose. A pose with a fault is reported at its
/// place (<c>poses.json: $.poses.Kneeling.keys[0].drop: …</c>) and stands in the fallback pose;
/// the others still play.
/// </summary>
public static class PoseFile
{
    public const string FileName = "poses.json";

    private static readonly Bounds s_angle = new(-720f, 720f);
    /// <summary>
    /// Limits both a sway's offset and a key's drop, so a drop may be negative, which raises the
    /// hips.
    /// </summary>
    private static readonly Bounds s_offset = new(-3f, 3f);
    private static readonly Bounds s_length = new(0f, 600f, ExclusiveMin: true);
    private static readonly Bounds s_breath = new(0f, 10f);
    private static readonly Bounds s_phase = new(-1f, 1f);

    /// <summary>
    /// Leaves out "at", which Key adds to the accepted names only for a pose's keys, because a
    /// stance has no time.
    /// </summary>
    private static readonly string[] s_keyFields = ["base", "arms", "leftArm", "rightArm", "legs", "leftLeg", "rightLeg", "pelvis", "spine", "chest", "head", "drop", "turn"];
    private static readonly string[] s_poseFields = ["length", "loop", "breath", "support", "keys", "swings", "sways"];

    /// <summary>Every state a pose file must give a pose.</summary>
    public static IReadOnlyList<string> StateNames { get; } =
        [.. Enum.GetNames<Anims>(), CharacterAnimations.FallState, CharacterAnimations.ReactionLayer];

    /// <summary>Reads <c>poses.json</c> of <paramref name="contentFolder"/>, logging each fault as an error (the game's way).</summary>
    public static PoseSet LoadLogged(string contentFolder)
    {
        var result = ReadFolder(contentFolder);
        foreach (var e in result.Errors)
            Log.Error(e.ToString());
        // Not null, because each path through ReadFolder and Read builds a PoseSet, if only an
        // empty one.
        return result.Value!;
    }

    /// <summary>
    /// Reads <c>poses.json</c> of <paramref name="contentFolder"/>. The value is always a set: a
    /// missing or unreadable file gives the fallback pose for every state, with the fault.
    /// </summary>
    public static DataReadResult<PoseSet> ReadFolder(string contentFolder)
    {
        var path = Path.Combine(contentFolder, FileName);
        if (!JsonFields.Exists(path))
            return Empty([new DataError(FileName, "file", $"no poses at {path}; every character stands")]);
        // The file can vanish or be locked after the Exists check, so I/O and access failures
        // become an error too; other exceptions pass to the caller.
        try
        {
            return Read(FileName, JsonFields.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Empty([new DataError(FileName, "file", $"cannot be read: {e.Message}; every character stands")]);
        }
    }

    public static DataReadResult<PoseSet> Read(string fileName, string json) => Read(fileName, f => f.Parse(json));

    public static DataReadResult<PoseSet> Read(string fileName, byte[] utf8) => Read(fileName, f => f.Parse(utf8));

    private static DataReadResult<PoseSet> Empty(List<DataError> errors) => new(new PoseSet(new Dictionary<string, PoseClip>(), new Dictionary<string, PoseSupport>()), errors);

    private static DataReadResult<PoseSet> Read(string fileName, Func<JsonFields, JsonDocument?> parse)
    {
        var errors = new List<DataError>();
        var f = new JsonFields(fileName, errors);
        // The document is disposed on return, so whatever outlives this method must be built as
        // keys and clips, not kept as JsonElement.
        using var doc = parse(f);
        if (doc is null || !f.Object(doc.RootElement, "$", "stances", "poses"))
            return Empty(errors);
        var root = doc.RootElement;

        var stances = new Dictionary<string, PoseKey>(StringComparer.Ordinal);
        if (JsonFields.TryGet(root, "stances", out var stanceList) && stanceList.ValueKind != JsonValueKind.Object)
            f.Error("$.stances", $"expected an object, found {JsonFields.Describe(stanceList)}");
        else if (stanceList.ValueKind == JsonValueKind.Object)
        {
            foreach (var s in stanceList.EnumerateObject())
            {
                var place = JsonFields.Child("$.stances", s.Name);
                var before = errors.Count;
                // Gets the dictionary being filled, so a stance can build on those already stored
                // but not on a later one. A faulty stance is not stored, so a key that names it as
                // its base fails too.
                var key = Key(f, s.Value, place, stances, withTime: false, out _);
                if (errors.Count == before)
                    stances[s.Name] = key;
            }
        }

        var clips = new Dictionary<string, PoseClip>(StringComparer.Ordinal);
        var supports = new Dictionary<string, PoseSupport>(StringComparer.Ordinal);
        if (!JsonFields.TryGet(root, "poses", out var poses))
        {
            f.Error("$.poses", "is required");
            // Stops here so that a file without poses gives this one error and not one for each
            // state.
            return new(new PoseSet(clips, supports), errors);
        }
        if (poses.ValueKind != JsonValueKind.Object)
            f.Error("$.poses", $"expected an object, found {JsonFields.Describe(poses)}");
        else
        {
            foreach (var p in poses.EnumerateObject())
            {
                var place = JsonFields.Child("$.poses", p.Name);
                if (!StateNames.Contains(p.Name))
                {
                    f.Error(place, $"'{p.Name}' is not an animation state (an Anims name, {CharacterAnimations.FallState} or {CharacterAnimations.ReactionLayer})");
                    continue;
                }
                var before = errors.Count;
                var (clip, support) = Pose(f, p.Name, p.Value, place, stances);
                if (errors.Count == before && clip is not null)
                {
                    clips[p.Name] = clip;
                    supports[p.Name] = support;
                }
                else
                    errors.Add(new DataError(fileName, place, "the pose has faults; it stands in the fallback pose"));
            }
            foreach (var name in StateNames)
            {
                // Only presence is tested, so a pose that is listed but faulty is not reported as
                // missing as well.
                if (!poses.TryGetProperty(name, out _))
                    f.Error(JsonFields.Child("$.poses", name), "is required: every animation state has a pose (it stands in the fallback pose)");
            }
        }
        return new(new PoseSet(clips, supports), errors);
    }

    /// <summary>
    /// Builds one state's clip, reading on after a fault in a field or key so that one run reports
    /// as many as it can. The clip may therefore be incomplete, and the caller must check the error
    /// count before using it.
    /// </summary>
    private static (PoseClip? Clip, PoseSupport Support) Pose(JsonFields f, string name, JsonElement e, string place, Dictionary<string, PoseKey> stances)
    {
        if (!f.Object(e, place, s_poseFields))
            return (null, PoseSupport.Floor);
        // Float falls back to its default, so absence must be reported here, or a pose without a
        // length would quietly get 1.
        if (!JsonFields.TryGet(e, "length", out _))
            f.Error(JsonFields.Child(place, "length"), "is required");
        var length = f.Float(e, place, "length", 1f, s_length);
        var loop = f.Bool(e, place, "loop", true);
        var breath = f.Float(e, place, "breath", 0f, s_breath);
        var support = f.Enum<PoseSupport>(e, place, "support", required: false) ?? PoseSupport.Floor;
        var clip = new PoseClip(name, length, loop);
        var keys = f.Array(e, place, "keys", required: true);
        if (keys.Length == 0 && JsonFields.TryGet(e, "keys", out _))
            f.Error(JsonFields.Child(place, "keys"), "needs at least one key pose");
        foreach (var (item, path) in keys)
        {
            var before = f.Errors.Count;
            var key = Key(f, item, path, stances, withTime: true, out var at);
            if (f.Errors.Count != before)
                continue;
            // A key may sit exactly at the end: with length 4, 4 passes and 4.5 is an error.
            // FitHinges runs last, once the stance and the key's own angles are merged.
            if (at > length)
                f.Error(JsonFields.Child(path, "at"), $"must be at most the pose's length {length}, found {at}");
            else
                clip.AddKey(at, key.FitHinges());
        }
        // Adds to the file's own swings and sways. At breath 2 the chest swings by -5 degrees
        // about X, the head by 3 about X and 6 about Y, and the sway moves 0.016 in Y.
        if (breath > 0f)
        {
            // Breathing: the chest rises, the head and hips drift a little, once a pass.
            clip.Swing(BoneId.Chest, new Vector3(-2.5f * breath, 0f, 0f))
                .Swing(BoneId.Head, new Vector3(1.5f * breath, 3f * breath, 0f), phase: 0.3f)
                .Sway(new Vector3(0f, 0.008f * breath, 0f), new Vector3(0f, 0f, 1.2f * breath), phase: 0.6f);
        }
        foreach (var (item, path) in f.Array(e, place, "swings"))
        {
            if (!f.Object(item, path, "bone", "angles", "cycles", "phase", "wave"))
                continue;
            var bone = f.Enum<BoneId>(item, path, "bone", required: true);
            var angles = f.Vector(item, path, "angles", Vector3.Zero, s_angle, required: true);
            var (cycles, phase, wave) = Rhythm(f, item, path);
            if (bone is { } b)
                clip.AddOscillator(new PoseOscillator(b, angles, Vector3.Zero, cycles, phase, wave));
        }
        foreach (var (item, path) in f.Array(e, place, "sways"))
        {
            if (!f.Object(item, path, "offset", "angles", "cycles", "phase", "wave"))
                continue;
            var offset = f.Vector(item, path, "offset", Vector3.Zero, s_offset);
            var angles = f.Vector(item, path, "angles", Vector3.Zero, s_angle);
            var (cycles, phase, wave) = Rhythm(f, item, path);
            // A null bone marks a sway, which carries an offset as well as angles; a swing names
            // its bone and has a zero offset.
            clip.AddOscillator(new PoseOscillator(null, angles, offset, cycles, phase, wave));
        }
        return (clip, support);
    }

    /// <summary>
    /// An entry with none of these fields gets one cycle, phase 0 and a sine wave.
    /// </summary>
    private static (int Cycles, float Phase, OscillatorWave Wave) Rhythm(JsonFields f, JsonElement item, string path)
        => (f.Int(item, path, "cycles", 1, 100) ?? 1, f.Float(item, path, "phase", 0f, s_phase), f.Enum<OscillatorWave>(item, path, "wave", required: false) ?? OscillatorWave.Sine);

    /// <summary>A key pose: its stance (if any), then both sides' limbs, then one side's, then single bones and the hips.</summary>
    private static PoseKey Key(JsonFields f, JsonElement e, string place, Dictionary<string, PoseKey> stances, bool withTime, out float at)
    {
        at = 0f;
        if (!f.Object(e, place, withTime ? ["at", .. s_keyFields] : s_keyFields))
            return new PoseKey();
        if (withTime)
        {
            if (!JsonFields.TryGet(e, "at", out _))
                f.Error(JsonFields.Child(place, "at"), "is required");
            at = f.Float(e, place, "at", 0f, new Bounds(0f, 600f));
        }
        var key = new PoseKey();
        if (f.String(e, place, "base", required: false) is { } baseName)
        {
            // Copied because the lines below write into key; otherwise one key's changes would
            // spread to later users of the same stance.
            if (stances.TryGetValue(baseName, out var stance))
                key = stance.Copy();
            else
                f.Error(JsonFields.Child(place, "base"), $"no stance named '{baseName}' (known: {string.Join(", ", stances.Keys)}; a stance may start only from one listed before it)");
        }
        // Two-sided groups go before the one-sided ones so that the latter win: "arms" with upper
        // [10, 0, 0] and "leftArm" with upper [40, 0, 0] leave 40 on the left and 10 on the right.
        Limb(f, e, place, "arms", key, [BoneId.LeftUpperArm, BoneId.LeftLowerArm, BoneId.LeftHand], [BoneId.RightUpperArm, BoneId.RightLowerArm, BoneId.RightHand], "hand");
        Limb(f, e, place, "legs", key, [BoneId.LeftUpperLeg, BoneId.LeftLowerLeg, BoneId.LeftFoot], [BoneId.RightUpperLeg, BoneId.RightLowerLeg, BoneId.RightFoot], "foot");
        Limb(f, e, place, "leftArm", key, [BoneId.LeftUpperArm, BoneId.LeftLowerArm, BoneId.LeftHand], null, "hand");
        Limb(f, e, place, "rightArm", key, null, [BoneId.RightUpperArm, BoneId.RightLowerArm, BoneId.RightHand], "hand");
        Limb(f, e, place, "leftLeg", key, [BoneId.LeftUpperLeg, BoneId.LeftLowerLeg, BoneId.LeftFoot], null, "foot");
        Limb(f, e, place, "rightLeg", key, null, [BoneId.RightUpperLeg, BoneId.RightLowerLeg, BoneId.RightFoot], "foot");
        foreach (var (field, bone) in new[] { ("pelvis", BoneId.Pelvis), ("spine", BoneId.Spine), ("chest", BoneId.Chest), ("head", BoneId.Head) })
        {
            // Tests for the field first, since reading an absent one would put zero over the
            // stance's angles.
            if (JsonFields.TryGet(e, field, out _))
                key[bone] = f.Vector(e, place, field, Vector3.Zero, s_angle);
        }
        // Down is negative Y, so a drop of 0.2 stores -0.2; X and Z stay as the stance had them.
        if (JsonFields.TryGet(e, "drop", out _))
            key.PelvisOffset = key.PelvisOffset with { Y = -f.Float(e, place, "drop", 0f, s_offset) };
        if (JsonFields.TryGet(e, "turn", out _))
            key.PelvisEuler = f.Vector(e, place, "turn", Vector3.Zero, s_angle);
        return key;
    }

    /// <summary>One limb group: <c>{ "upper": [x, y, z], "lower": …, "hand"/"foot": … }</c>; parts it leaves out keep the stance's angles.</summary>
    private static void Limb(JsonFields f, JsonElement e, string place, string field, PoseKey key, BoneId[]? left, BoneId[]? right, string end)
    {
        if (!JsonFields.TryGet(e, field, out var limb))
            return;
        var path = JsonFields.Child(place, field);
        // The order must match the bone arrays, since one index picks both the part and its bone
        // on each side.
        string[] parts = ["upper", "lower", end];
        if (!f.Object(limb, path, parts))
            return;
        for (var i = 0; i < 3; i++)
        {
            if (!JsonFields.TryGet(limb, parts[i], out _))
                continue;
            var v = f.Vector(limb, path, parts[i], Vector3.Zero, s_angle);
            if (left is not null)
                key[left[i]] = v;
            // Mirrors left to right: the X angle is kept while Y and Z change sign, so an upper
            // arm of [-30, 0, 8] becomes (-30, 0, -8) here. One-sided fields pass through this
            // too, so "rightArm" is written the same way as "arms".
            if (right is not null)
                key[right[i]] = new Vector3(v.X, -v.Y, -v.Z);
        }
    }
}
