/*
 * Turns the JSON of one level file into a LevelFile, gathering faults in one list instead of
 * stopping at the first. The public entry points differ in where the text comes from and meet in
 * the private Read, which makes a single JsonFields holding the error list, the known names and
 * the kit, and hands it to the helpers. Objects are read first, then stages, whose characters name
 * objects as parents, then the path, whose Stop points name stages by number. After a bad value
 * the helpers mostly carry on with a default, so one pass can report many faults. The record is
 * given out only if the error list is still empty at the end.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Flow;
using Knockabout.Game.Props;

namespace Knockabout.Game.Content;

/// <summary>
/// Reads level files (<c>data/levels/NAME.json</c>; the template name is the file name) into
/// <see cref="LevelFile"/> records, checking the shape of every value and how the parts fit: the
/// path ends at its only Finish point, each Stop point names an existing stage, parents name
/// objects of the level. Every fault is reported with the file, its JSON path and the reason.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Each list is passed to f.Object together with the kind of element it describes, so a key
    /// that a reader starts to use belongs in the matching list as well. That includes keys whose
    /// values are read elsewhere, such as "interactable", which InteractableReader takes over.
    /// "piece" is absent from the object keys because ReadObject sends such an element to
    /// ReadPlacement first.
    /// </summary>
    private static readonly string[] s_levelKeys = ["sky", "isInstantiatedLevel", "path", "stages", "objects"];
    private static readonly string[] s_pointKeys = ["name", "position", "action", "stage"];
    private static readonly string[] s_stageKeys = ["characters"];
    private static readonly string[] s_characterKeys = ["name", "template", "position", "rotation", "scale", "parent", "anim", "health", "props", "onDeath", "voice"];
    private static readonly string[] s_propKeys = ["bone", "template", "object", "position", "rotation", "scale", "detachable"];
    private static readonly string[] s_objectKeys = ["name", "shape", "mesh", "size", "radius", "height", "position", "rotation", "scale", "color", "materials", "tag", "layer", "colliders", "body", "interactable", "mover", "follow", "uvSpeed", "active", "children", "slingshot"];
    private static readonly string[] s_placementKeys = ["piece", "name", "position", "rotation", "scale", "color", "active", "children"];
    private static readonly string[] s_materialKeys = ["name", "color", "shading", "transparent", "texture", "tiling"];
    private static readonly string[] s_colliderKeys = ["type", "center", "size", "radius", "height", "trigger"];
    private static readonly string[] s_bodyKeys = ["mass", "kinematic", "gravity"];

    /// <summary>The bone name that attaches a carried prop to the character's root instead of a bone.</summary>
    public const string RootBone = "Root";

    /// <summary>Reads a level file from disk; a file that cannot be opened is reported like any other fault.</summary>
    /// <param name="names">What the file may name outside itself; none: any template or mesh name is taken on trust.</param>
    /// <param name="kit">The set pieces its objects may place; none: the kit is empty.</param>
    public static DataReadResult<LevelFile> ReadFile(string path, ContentNames? names = null, Kit? kit = null)
    {
        var fileName = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            // The try covers only the disk access; parsing waits until Read. An I/O or access
            // failure becomes a result with no value and one error, so a caller looping over a
            // folder can go on to the next file. Other exceptions pass through.
            bytes = JsonFields.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataReadResult<LevelFile>(null, [new DataError(fileName, "file", $"cannot be read: {e.Message}")]);
        }
        return Read(fileName, f => f.Parse(bytes), names, kit);
    }

    /// <summary>Reads the text of the level file <paramref name="fileName"/> (e.g. "BusStop.json").</summary>
    public static DataReadResult<LevelFile> Read(string fileName, string json, ContentNames? names = null, Kit? kit = null) => Read(fileName, f => f.Parse(json), names, kit);

    /// <summary>Reads the bytes of the level file <paramref name="fileName"/>, which must be UTF-8 text.</summary>
    public static DataReadResult<LevelFile> Read(string fileName, byte[] utf8, ContentNames? names = null, Kit? kit = null) => Read(fileName, f => f.Parse(utf8), names, kit);

    /// <summary>
    /// The parse step comes in as a delegate because it needs the JsonFields made here: text and
    /// bytes then share one path, and parsing has the same error list at hand as the checks that
    /// follow.
    /// </summary>
    private static DataReadResult<LevelFile> Read(string fileName, Func<JsonFields, JsonDocument?> parse, ContentNames? names, Kit? kit)
    {
        var errors = new List<DataError>();
        var f = new JsonFields(fileName, errors) { Names = names, Kit = kit };
        var name = Path.GetFileNameWithoutExtension(fileName);
        // Enum.TryParse also accepts a member's numeric value or spaces around its name. Comparing
        // with the parsed value's own text refuses those, since ToString gives back the bare
        // member name. The fault does not end the read, so the content of a misnamed file is still
        // checked.
        if (!Enum.TryParse<LevelName>(name, ignoreCase: false, out var parsed) || parsed.ToString() != name)
            f.Error("file name", $"'{name}' is not a level name; a level file is named after its LevelName template");
        // The document is disposed when this method returns, and a JsonElement cannot be used
        // after that. The records must therefore hold plain values, and lazy queries over elements
        // must be run before the return, as the ToImmutableArray calls here do.
        using var doc = parse(f);
        if (doc is null)
            return new DataReadResult<LevelFile>(null, errors);
        var root = doc.RootElement;
        if (!f.Object(root, "$", s_levelKeys))
            return new DataReadResult<LevelFile>(null, errors);

        var sky = f.Enum<SkyBoxType>(root, "$", "sky", required: true) ?? SkyBoxType.Type1;
        var instantiated = f.Bool(root, "$", "isInstantiatedLevel", false);

        var objects = f.Array(root, "$", "objects").Select(o => ReadObject(f, o.Item, o.Path)).Where(o => o is not null).Select(o => o!).ToImmutableArray();
        // Counts how often each object name occurs, by exact case, so that a parent lookup can
        // tell a missing name (0) from an ambiguous one (2 or more). It must be complete before
        // the stages are read, because ReadCharacter looks parents up in it.
        var objectNames = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (objectName, _) in LevelObjectNames.Of(objects))
            objectNames[objectName] = objectNames.GetValueOrDefault(objectName) + 1;
        MoverReader.CheckFollowTargets(f, objects, objectNames);

        var stageItems = f.Array(root, "$", "stages", required: true);
        // An absent key is left to the required flag above; this message is for a "stages" key
        // that is there but yields no items.
        if (stageItems.Length == 0 && JsonFields.TryGet(root, "stages", out _))
            f.Error("$.stages", "a level has at least one stage");
        // Unlike the objects, no stage is filtered out: ReadStage returns an empty record for a
        // bad one. That keeps positions in step with the file, so the number in a Stop point's
        // "stage" still means the same entry.
        var stages = stageItems.Select(s => ReadStage(f, s.Item, s.Path, objectNames)).ToImmutableArray();
        // The total has its own limit because stages that each keep within MaxCharactersPerStage
        // can still add up to too many.
        var characterCount = stages.Sum(s => s.Characters.Length);
        if (characterCount > ContentLimits.MaxCharactersPerLevel)
            f.Error("$.stages", $"a level has at most {ContentLimits.MaxCharactersPerLevel} characters in all, found {characterCount}; more would slow the game below full speed");
        // These checks relate objects to characters, so they can run only once both lists are
        // complete.
        LevelReach.Check(f, objects, stages);
        DeathCallbackReader.CheckTargets(f, objects, stages);

        var path = ReadPath(f, root, stages.Length);

        // The record is built even after faults, but a single one is enough to withhold it.
        // Defaults filled in after a reported fault therefore do not reach the caller, who gets
        // null and the full list of errors.
        var level = new LevelFile(name, sky, instantiated, path, stages, objects);
        return new DataReadResult<LevelFile>(errors.Count == 0 ? level : null, errors);
    }

    private static ImmutableArray<PathPointRecord> ReadPath(JsonFields f, JsonElement root, int stageCount)
    {
        var items = f.Array(root, "$", "path", required: true);
        var points = ImmutableArray.CreateBuilder<PathPointRecord>();
        // Maps a stage number to the JSON path of the first Stop point that claimed it, so that a
        // second claim can be reported along with the place of the first.
        var stops = new Dictionary<int, string>();
        for (var i = 0; i < items.Length; i++)
        {
            var (item, p) = items[i];
            // A skipped entry leaves points shorter than items. The check of the last point below
            // relies on that difference.
            if (!f.Object(item, p, s_pointKeys))
                continue;
            // An unnamed point is named by its index in the file, counted from 0: the third entry
            // becomes "Point2".
            var name = f.String(item, p, "name", required: false) ?? $"Point{i}";
            var position = f.Vector(item, p, "position", Vector3.Zero, ContentLimits.Position, required: true);
            var action = f.Enum<PathActions>(item, p, "action", required: false);
            var stage = f.Int(item, p, "stage", min: 0);
            // With 3 stages a Stop point may name 0, 1 or 2, and each of them once; "stage": 3 is
            // reported as not existing. A point with any other action, or with none, must leave
            // "stage" out.
            if (action == PathActions.Stop)
            {
                if (stage is null)
                {
                    // The stage is null both when the key is absent and when f.Int refused its
                    // value, such as -1. Only the absent key gets this message, so a refused value
                    // is not also called missing.
                    if (!JsonFields.TryGet(item, "stage", out _))
                        f.Error(JsonFields.Child(p, "stage"), "a Stop point names the stage it belongs to");
                }
                else if (stage >= stageCount)
                    f.Error(JsonFields.Child(p, "stage"), $"stage {stage} does not exist; the level has {stageCount} stage(s), counted from 0");
                else if (stops.TryGetValue(stage.Value, out var other))
                    f.Error(JsonFields.Child(p, "stage"), $"stage {stage} already has its Stop point at {other}");
                else
                    stops[stage.Value] = p;
            }
            else if (stage is not null)
                f.Error(JsonFields.Child(p, "stage"), "only a Stop point belongs to a stage");
            // Compares with the position in the file, not with the number of points read so far,
            // so skipped entries do not shift the result. Together with the check after the loop,
            // this leaves a valid path with exactly one Finish point, at its end.
            if (action == PathActions.Finish && i != items.Length - 1)
                f.Error(JsonFields.Child(p, "action"), "the Finish point is the last point of the path");
            points.Add(new PathPointRecord(name, position, action, stage));
        }
        if (items.Length > 0 && items.Length < 2)
            f.Error("$.path", "a path has at least two points: where the rig starts and the Finish point");
        // Runs only when every entry was read. If the last of 4 entries were skipped, points[^1]
        // would be the third, and the message would blame the last entry for an action that
        // belongs to another point.
        if (items.Length >= 2 && points.Count == items.Length && points[^1].Action != PathActions.Finish)
            f.Error(JsonFields.Index("$.path", items.Length - 1), "the last point of the path is the Finish point (\"action\": \"Finish\")");
        return points.ToImmutable();
    }

    private static StageRecord ReadStage(JsonFields f, JsonElement item, string path, Dictionary<string, int> objectNames)
    {
        if (!f.Object(item, path, s_stageKeys))
            return new StageRecord([]);
        // The key is not marked as required because the test for zero items below covers an absent
        // list as well as an empty one.
        var items = f.Array(item, path, "characters");
        var place = JsonFields.Child(path, "characters");
        // Only a death moves the level past a stage, so an empty one would hold it for ever.
        if (items.Length == 0)
            f.Error(place, "a stage has at least one character; nothing would move the level past an empty one");
        else if (items.Length > ContentLimits.MaxCharactersPerStage)
            f.Error(place, $"a stage has at most {ContentLimits.MaxCharactersPerStage} characters, found {items.Length}; more would slow the game below full speed");
        // Unreadable characters are dropped only after the limits were tested on the raw item
        // count, so a stage whose single character is malformed is not also reported as empty.
        var characters = items
            .Select(c => ReadCharacter(f, c.Item, c.Path, objectNames))
            .Where(c => c is not null)
            .Select(c => c!)
            .ToImmutableArray();
        return new StageRecord(characters);
    }

    private static CharacterRecord? ReadCharacter(JsonFields f, JsonElement item, string path, Dictionary<string, int> objectNames)
    {
        if (!f.Object(item, path, s_characterKeys))
            return null;
        var template = f.String(item, path, "template", required: true) ?? "";
        // A missing template reads as an empty string, and the length test keeps that from being
        // looked up as a name too. Without known names the lookup is skipped and the name is
        // accepted as written.
        if (template.Length > 0 && f.Names is { } names && !names.HasTemplate(template))
            f.Error(JsonFields.Child(path, "template"), $"no character template named '{template}'");
        // Characters without a name take that of their template, so two unnamed ones of the same
        // template share a name.
        var name = f.String(item, path, "name", required: false) ?? template;
        var parent = f.String(item, path, "parent", required: false);
        if (parent is not null)
        {
            // A name that is not in the table counts as 0. Only a count of exactly 1 passes,
            // because with two objects named "Bus" the parent "Bus" would not say which one is
            // meant.
            var count = objectNames.GetValueOrDefault(parent);
            if (count == 0)
                f.Error(JsonFields.Child(path, "parent"), $"no object of the level is named '{parent}'");
            else if (count > 1)
                f.Error(JsonFields.Child(path, "parent"), $"{count} objects of the level are named '{parent}'; a parent's name must be unique");
        }
        var health = f.Int(item, path, "health", min: 1, max: ContentLimits.MaxHealth);
        var props = f.Array(item, path, "props").Select(p => ReadProp(f, p.Item, p.Path)).Where(p => p is not null).Select(p => p!).ToImmutableArray();
        return new CharacterRecord(
            name,
            template,
            f.Vector(item, path, "position", Vector3.Zero, ContentLimits.Position, required: true),
            f.Vector(item, path, "rotation", Vector3.Zero, ContentLimits.Rotation),
            f.Vector(item, path, "scale", Vector3.One, ContentLimits.Scale),
            parent,
            f.Enum<Anims>(item, path, "anim", required: false, allowNumber: true),
            health,
            props)
        {
            OnDeath = DeathCallbackReader.Read(f, item, path),
            Voice = f.Enum<ClipType>(item, path, "voice", required: false),
        };
    }

    private static CarriedPropRecord? ReadProp(JsonFields f, JsonElement item, string path)
    {
        if (!f.Object(item, path, s_propKeys))
            return null;
        // -1 stands for the character's root. It stays when "bone" is absent or is "Root", which
        // is tested first so that it is not looked up as a BoneId; any valid bone name replaces it
        // with that member's integer value.
        var bone = -1;
        if (JsonFields.TryGet(item, "bone", out var b) && !(b.ValueKind == JsonValueKind.String && b.GetString() == RootBone))
            bone = f.Enum<BoneId>(item, path, "bone", required: true) is { } id ? (int)id : -1;
        var template = f.String(item, path, "template", required: false);
        if (template is not null && f.Names is { } names && !names.HasTemplate(template))
            f.Error(JsonFields.Child(path, "template"), $"no prop template named '{template}'");
        // A carried object goes through the same reader as a level object, so it may have children
        // or be a piece of the kit. Its name is not among those a character's "parent" can refer
        // to, since only the level's "objects" are counted there.
        ObjectRecord? obj = null;
        if (JsonFields.TryGet(item, "object", out var o))
            obj = ReadObject(f, o, JsonFields.Child(path, "object"));
        // The two presence tests are equal when both keys are given or neither is, and both cases
        // are faults. Presence is tested rather than the values read, so a broken "object" is not
        // also reported as missing.
        if (JsonFields.TryGet(item, "template", out _) == JsonFields.TryGet(item, "object", out _))
            f.Error(path, "a carried prop has either a \"template\" or an \"object\"");
        return new CarriedPropRecord(
            bone,
            template,
            obj,
            f.Vector(item, path, "position", Vector3.Zero, ContentLimits.Position),
            f.Vector(item, path, "rotation", Vector3.Zero, ContentLimits.Rotation),
            f.Vector(item, path, "scale", Vector3.One, ContentLimits.Scale),
            f.Bool(item, path, "detachable", false));
    }

    /// <summary>Reads a level object, or the placement of a set piece of the kit (an object with a "piece").</summary>
    internal static ObjectRecord? ReadObject(JsonFields f, JsonElement item, string path)
    {
        // This must come before the check against the object keys, because a placement has its
        // own, shorter key list. The recursive calls for children, carried props and breakable
        // pieces pass here too, so this one test serves them all.
        if (JsonFields.TryGet(item, "piece", out _))
            return ReadPlacement(f, item, path);
        if (!f.Object(item, path, s_objectKeys))
            return null;
        var name = f.String(item, path, "name", required: true) ?? "Object";
        var shape = f.Enum<ShapeKind>(item, path, "shape", required: false);
        var mesh = f.String(item, path, "mesh", required: false);
        if (mesh is not null && f.Names is { } names && !names.HasMesh(mesh))
            f.Error(JsonFields.Child(path, "mesh"), $"no mesh named '{mesh}'");
        // Having neither is allowed: such an object is a bare group that holds a pose and
        // children.
        if (shape is not null && mesh is not null)
            f.Error(path, "an object has a \"shape\" or a \"mesh\", not both");
        var size = f.Vector(item, path, "size", Vector3.One, ContentLimits.Size);
        var radius = f.Float(item, path, "radius", 0.5f, ContentLimits.Extent);
        var height = f.Float(item, path, "height", 1f, ContentLimits.Extent);

        var materials = ReadMaterials(f, item, path, name);
        var colliders = ReadColliders(f, item, path, ownShape: shape is not null || mesh is not null);
        var body = ReadBody(f, item, path);

        InteractableRecord? interactable = null;
        // ReadObject is passed in as a callback so that objects nested inside the interactable are
        // read by the same rules and report into the same error list as any other object.
        if (JsonFields.TryGet(item, "interactable", out var ie))
            interactable = InteractableReader.Read(f, ie, JsonFields.Child(path, "interactable"), (p, pp) => ReadObject(f, p, pp));

        var layer = Layer(f, item, path);
        // The lookup serves only as a test and its result is discarded; the record keeps the layer
        // as text. A null layer is skipped, which covers both an absent key and a number that
        // Layer has already refused.
        if (layer is not null && !LevelBuilder.TryResolveLayer(layer, out _))
            f.Error(JsonFields.Child(path, "layer"), $"no layer named '{layer}'; give a layer's name (such as \"Obstacle\" or \"Prop\") or its number, 0 to 31");

        var children = f.Array(item, path, "children").Select(c => ReadObject(f, c.Item, c.Path)).Where(c => c is not null).Select(c => c!).ToImmutableArray();
        // A tag given in the file wins; without one, an object with an interactable gets the prop
        // tag and any other gets "Untagged". UvSpeed tests for its key first so that an absent
        // value stays null and can be told apart from a written [0, 0].
        var record = new ObjectRecord(
            name,
            shape,
            mesh,
            size,
            radius,
            height,
            f.Vector(item, path, "position", Vector3.Zero, ContentLimits.Position),
            f.Vector(item, path, "rotation", Vector3.Zero, ContentLimits.Rotation),
            f.Vector(item, path, "scale", Vector3.One, ContentLimits.Scale),
            materials,
            f.String(item, path, "tag", required: false) ?? (interactable is null ? "Untagged" : PropReactions.TagName),
            layer,
            colliders,
            body,
            interactable,
            f.Bool(item, path, "active", true),
            children)
        {
            Mover = MoverReader.ReadMover(f, item, path),
            Follow = MoverReader.ReadFollow(f, item, path),
            UvSpeed = JsonFields.TryGet(item, "uvSpeed", out _) ? ReadVector2(f, item, path, "uvSpeed", Vector2.Zero, ContentLimits.UvSpeed) : null,
            SlingShot = MoverReader.ReadSlingShot(f, item, path),
        };
        // Comes last because the check is given the finished record, where the interactable can be
        // weighed against the body, colliders and shape read beside it.
        InteractableReader.Check(f, path, record);
        return record;
    }

    /// <summary>
    /// A set piece placed by name: a group object with the placement's name (the piece's by default)
    /// and pose, holding copies of the piece's objects and the placement's own children. A "color"
    /// repaints the parts the piece names as tinted.
    /// </summary>
    private static ObjectRecord? ReadPlacement(JsonFields f, JsonElement item, string path)
    {
        if (!f.Object(item, path, s_placementKeys))
            return null;
        var pieceName = f.String(item, path, "piece", required: true);
        var place = JsonFields.Child(path, "piece");
        KitPiece? piece = null;
        // Pieces do not nest: while the kit itself is being read, a "piece" is refused and nothing
        // is looked up. In each faulty case the method still goes on, so the pose, colour and
        // children of the placement are checked in the same pass.
        if (f.InKit)
            f.Error(place, "a piece of the kit is made of objects; it places no other piece");
        else if (pieceName is not null && !(f.Kit ?? Kit.Empty).Pieces.TryGetValue(pieceName, out piece))
        {
            // The search that ignores case only feeds the message. With a piece "Bench" in the
            // kit, "bench" is still a fault, but the author is told the right spelling.
            var near = (f.Kit ?? Kit.Empty).Pieces.Keys.FirstOrDefault(k => string.Equals(k, pieceName, StringComparison.OrdinalIgnoreCase));
            f.Error(place, near is null
                ? $"no piece named '{pieceName}' in the kit ({Kit.FolderName}/*.json)"
                : $"no piece named '{pieceName}' in the kit; did you mean '{near}'?");
        }
        else if (piece is { IsSound: false })
            f.Error(place, $"the piece '{pieceName}' has faults (see {piece.File}); a level cannot place it until they are mended");
        var parts = piece?.Objects ?? [];
        // The piece is tested last, after the colour has been parsed, so a malformed colour is
        // reported even when the piece is unknown. A colour for a piece without tinted parts is a
        // fault rather than being ignored.
        if (JsonFields.TryGet(item, "color", out _) && f.String(item, path, "color", required: false) is { } text
            && ReadColor(f, JsonFields.Child(path, "color"), text) is { } color && piece is not null)
        {
            if (piece.Tint.IsEmpty)
                f.Error(JsonFields.Child(path, "color"), $"the piece '{piece.Name}' has no part that takes a colour (its \"tint\" is empty)");
            else
                parts = [.. parts.Select(o => Tinted(o, piece.Tint, color))];
        }
        // This query is lazy: the children are read when the list is spread into the new record
        // below, after the pose. It must be enumerated once only, since a second pass would read
        // the children again and repeat their faults.
        var extra = f.Array(item, path, "children").Select(c => ReadObject(f, c.Item, c.Path)).OfType<ObjectRecord>();
        // The group itself has no shape, material, collider or body; those come with the parts,
        // which precede the placement's own children. Without a colour the parts are the kit's own
        // records, shared between placements of the same piece, so they must not be changed in
        // place.
        return new ObjectRecord(
            f.String(item, path, "name", required: false) ?? pieceName ?? "Piece",
            null,
            null,
            Vector3.One,
            0.5f,
            1f,
            f.Vector(item, path, "position", Vector3.Zero, ContentLimits.Position),
            f.Vector(item, path, "rotation", Vector3.Zero, ContentLimits.Rotation),
            f.Vector(item, path, "scale", Vector3.One, ContentLimits.Scale),
            [],
            "Untagged",
            null,
            [],
            null,
            null,
            f.Bool(item, path, "active", true),
            [.. parts, .. extra])
        {
            Piece = piece?.Name ?? pieceName,
        };
    }

    /// <summary>The part with every material of each object named in <paramref name="tint"/> in <paramref name="color"/>.</summary>
    private static ObjectRecord Tinted(ObjectRecord o, ImmutableArray<string> tint, Color color)
    {
        var tinted = tint.Contains(o.Name);
        // Only the colour and the transparency change; shading, texture and tiling stay as the
        // piece has them. An alpha below 1, as in "#FF000080", turns a material transparent, while
        // an opaque colour leaves one that was already transparent as it is.
        var materials = tinted
            ? [.. o.Materials.Select(m => m with { Color = color, Transparent = m.Transparent || color.A < 1f })]
            : o.Materials;
        // The walk goes down through the children whether or not this object matched. Being named
        // affects an object's own materials only, so a child is repainted only if its own name is
        // in the list.
        return o with
        {
            Materials = materials,
            Children = [.. o.Children.Select(c => Tinted(c, tint, color))],
        };
    }

    /// <summary>The object's "color" (one lit material named after the object) or its "materials", not both.</summary>
    private static ImmutableArray<MaterialRecord> ReadMaterials(JsonFields f, JsonElement item, string path, string name)
    {
        var materials = ImmutableArray.CreateBuilder<MaterialRecord>();
        var color = f.String(item, path, "color", required: false);
        if (color is not null)
        {
            if (JsonFields.TryGet(item, "materials", out _))
                f.Error(JsonFields.Child(path, "color"), "give \"color\" or \"materials\", not both");
            // The short form has no "transparent" key, so the alpha alone decides: "#FF0000" is
            // opaque and "#FF000080" is transparent.
            if (ReadColor(f, JsonFields.Child(path, "color"), color) is { } c)
                materials.Add(new MaterialRecord(name, c, ShadingModel.Lit, c.A < 1f));
        }
        foreach (var (m, mp) in f.Array(item, path, "materials"))
        {
            if (!f.Object(m, mp, s_materialKeys))
                continue;
            var text = f.String(m, mp, "color", required: true);
            var mc = text is null ? Color.White : ReadColor(f, JsonFields.Child(mp, "color"), text) ?? Color.White;
            var texture = f.String(m, mp, "texture", required: false);
            // The pattern names are known without a runtime, so unlike meshes and templates a
            // texture is checked even when no names were passed in.
            if (texture is not null && !SurfacePatterns.Exists(texture))
                f.Error(JsonFields.Child(mp, "texture"), $"no texture named '{texture}'; give one of {string.Join(", ", SurfacePatterns.Names)}");
            // The alpha gives only the default for "transparent" here; a value written in the file
            // overrides it, in either direction. An unnamed material takes the object's name, so
            // several in one list can share it.
            materials.Add(new MaterialRecord(
                f.String(m, mp, "name", required: false) ?? name,
                mc,
                f.Enum<ShadingModel>(m, mp, "shading", required: false) ?? ShadingModel.Lit,
                f.Bool(m, mp, "transparent", mc.A < 1f))
            {
                Texture = texture,
                Tiling = ReadVector2(f, m, mp, "tiling", Vector2.One, ContentLimits.Tiling),
            });
        }
        return materials.ToImmutable();
    }

    /// <param name="ownShape">Whether the object has a shape or mesh of its own, which a Mesh collider takes.</param>
    private static ImmutableArray<ColliderRecord> ReadColliders(JsonFields f, JsonElement item, string path, bool ownShape)
    {
        var colliders = ImmutableArray.CreateBuilder<ColliderRecord>();
        foreach (var (c, cp) in f.Array(item, path, "colliders"))
        {
            if (!f.Object(c, cp, s_colliderKeys))
                continue;
            var kind = f.Enum<ColliderKind>(c, cp, "type", required: true) ?? ColliderKind.Box;
            if (kind == ColliderKind.Mesh && !ownShape)
                f.Error(JsonFields.Child(cp, "type"), "a Mesh collider needs the object's own shape or mesh");
            var colliderSize = f.Vector(c, cp, "size", Vector3.One, ContentLimits.Size);
            // The size limits are shared with the object's own "size", so the rule that each side
            // of a collider is above 0 is applied separately: [1, 0, 1] is refused. Falling back
            // to a unit size lets the remaining fields be read and checked.
            if (!(colliderSize.X > 0 && colliderSize.Y > 0 && colliderSize.Z > 0))
            {
                f.Error(JsonFields.Child(cp, "size"), "a collider's sizes are above 0");
                colliderSize = Vector3.One;
            }
            colliders.Add(new ColliderRecord(
                kind,
                f.Vector(c, cp, "center", Vector3.Zero, ContentLimits.Position),
                colliderSize,
                f.Float(c, cp, "radius", 0.5f, ContentLimits.Extent),
                f.Float(c, cp, "height", 1f, ContentLimits.Extent),
                f.Bool(c, cp, "trigger", false)));
        }
        return colliders.ToImmutable();
    }

    private static RigidBodyRecord? ReadBody(JsonFields f, JsonElement item, string path)
    {
        // No "body" key means no rigid body at all, whereas an empty "body": {} gives one of mass
        // 1 that is not kinematic and has gravity.
        if (!JsonFields.TryGet(item, "body", out var b))
            return null;
        var bp = JsonFields.Child(path, "body");
        return f.Object(b, bp, s_bodyKeys)
            ? new RigidBodyRecord(f.Float(b, bp, "mass", 1f, ContentLimits.Mass), f.Bool(b, bp, "kinematic", false), f.Bool(b, bp, "gravity", true))
            : null;
    }

    /// <summary>Two numbers [u, v] within <paramref name="bounds"/>; missing or bad, it reads as <paramref name="defaultValue"/> (a bad one is reported).</summary>
    private static Vector2 ReadVector2(JsonFields f, JsonElement obj, string path, string name, Vector2 defaultValue, Bounds bounds)
    {
        if (!JsonFields.TryGet(obj, name, out var v))
            return defaultValue;
        var place = JsonFields.Child(path, name);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
        {
            f.Error(place, "expected two numbers [u, v]");
            return defaultValue;
        }
        var ok = f.Number(v[0], JsonFields.Index(place, 0), bounds, out var u);
        // Using &= instead of && makes sure the second number is checked even if the first failed,
        // so both faults show in one pass. One bad number discards the pair; a half-read vector is
        // not returned.
        ok &= f.Number(v[1], JsonFields.Index(place, 1), bounds, out var w);
        return ok ? new Vector2(u, w) : defaultValue;
    }

    /// <summary>The object's "layer": a layer's name, or its number as a JSON number or in a string.</summary>
    private static string? Layer(JsonFields f, JsonElement item, string path)
    {
        // The value kind decides the route: the number 8 becomes the text "8", the same form as a
        // layer number written in a string. The invariant culture keeps that text independent of
        // the machine's settings.
        if (JsonFields.TryGet(item, "layer", out var v) && v.ValueKind == JsonValueKind.Number)
        {
            // A number is the layer itself; a fraction or one out of range is no layer.
            return f.Int(item, path, "layer", min: 0, max: 31) is { } n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        }
        return f.String(item, path, "layer", required: false);
    }

    private static Color? ReadColor(JsonFields f, string path, string text)
    {
        if (Color.TryParseHex(text, out var c))
            return c;
        // Null leaves the consequence to the caller: a listed material falls back to white, an
        // object's own "color" adds no material, and a placement keeps its parts untinted.
        f.Error(path, $"'{text}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
        return null;
    }
}
