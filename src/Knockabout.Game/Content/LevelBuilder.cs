/*
 * Registers level records as templates and builds the scene objects when one is spawned. Build
 * makes the scenery first and collects its objects by name in a dictionary; followers, character
 * parents and character extras are then resolved through it, so the scenery has to be complete
 * before they are handled. Stages are created empty before the path, whose markers point at them,
 * and are filled with characters afterwards. A level either places its characters at once or
 * stores spawn records for later, and both ways describe carried props through BodyObject.
 */
using System.Collections.Immutable;
using System.Globalization;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Flow;
using Knockabout.Game.Props;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Content;

/// <summary>
/// Turns level records into level templates: each <see cref="LevelFile"/> is registered under its
/// name, and spawning it builds the level root (with its <see cref="Level"/>), the scenery, the
/// path, and either the hand-placed characters or the spawn records. The root is built inactive
/// and switched on last, so every behaviour wakes with its data in place.
/// </summary>
public static class LevelBuilder
{
    public const string PathName = "Path";
    public const string SceneryName = "Scenery";
    public const string CharactersName = "Characters";
    /// <summary>
    /// Only a level with IsInstantiatedLevel gets a child of this name.
    /// </summary>
    public const string SpawnPointsName = "SpawnPoints";

    /// <summary>Registers the level as a template named after it, and its in-place carried props as templates "Level/Prop".</summary>
    public static void Register(Resources templates, LevelFile level)
    {
        foreach (var stage in level.Stages)
        {
            foreach (var character in stage.Characters)
            {
                foreach (var prop in character.Props)
                {
                    // Props that name a template of their own need none here. The name is made of
                    // level and prop, not the character, so in-place props need names that are
                    // unique within the level.
                    if (prop.Object is { } obj)
                        templates.Register(PropTemplateName(level, obj), parent => BuildObject(obj, parent));
                }
            }
        }
        // Nothing is built yet: Build runs each time the template is spawned.
        templates.Register(level.Name, parent => Build(level, templates, parent));
    }

    /// <summary>The template name of a carried prop described in place.</summary>
    public static string PropTemplateName(LevelFile level, ObjectRecord prop) => $"{level.Name}/{prop.Name}";

    /// <summary>Builds one copy of <paramref name="file"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Build(LevelFile file, Resources templates, Transform? parent)
    {
        var root = new SceneObject(file.Name, parent);
        // Has to come before the first AddComponent, or Level would wake with its fields still
        // unset.
        root.SetActive(false);
        var level = root.AddComponent<Level>();
        level.skyboxType = file.Sky;
        level._skyboxData = SkyboxData.Default;
        level.isInstantiatedLevel = file.IsInstantiatedLevel;

        var scenery = new SceneObject(SceneryName, root.Transform);
        // Sized beforehand so that it need not grow during the build. Names are compared with
        // case, and the first object to take a name keeps it.
        var named = new Dictionary<string, Transform>(NamedCount(file.Objects, inPiece: false), StringComparer.Ordinal);
        foreach (var o in file.Objects)
            BuildObject(o, scenery.Transform, named);
        LinkFollowers(scenery, named);

        var characters = new SceneObject(CharactersName, root.Transform);
        level.charactersParent = characters.Transform;

        // The stages must exist before the path is built, because a marker holds a reference to
        // its stage; their characters are added further down.
        foreach (var _ in file.Stages)
            level.stages.Add(new Stage());

        var pathRoot = new SceneObject(PathName, root.Transform);
        foreach (var p in file.Path)
        {
            var point = new SceneObject(p.Name, pathRoot.Transform);
            point.Transform.LocalPosition = p.Position;
            if (p.Action is { } action)
            {
                var marker = point.AddComponent<PathAction>();
                marker.action = action;
                // An action without a stage, or with an index past the last one, leaves the
                // marker's stage as it was.
                if (p.Stage is { } s && s < level.stages.Count)
                    marker.stage = level.stages[s];
            }
            level.path.Add(point.Transform);
        }

        // Collects the hand-placed characters' animations until the root is active. A spawn record
        // carries its own, so none is added for it.
        var anims = new List<(SceneObject Character, Anims Anim)>();
        // Also serves as the switch between the two modes below: null means that the characters
        // are placed now.
        var spawnPoints = file.IsInstantiatedLevel ? new SceneObject(SpawnPointsName, root.Transform) : null;
        for (var s = 0; s < file.Stages.Length; s++)
        {
            var stage = level.stages[s];
            foreach (var c in file.Stages[s].Characters)
            {
                // A character with no parent, or with one the scenery does not have, goes under
                // the Characters object.
                var holder = c.Parent is not null && named.TryGetValue(c.Parent, out var p) ? p : characters.Transform;
                if (spawnPoints is not null)
                {
                    // Null is passed when the file gives no parent, so the record can tell that
                    // from a chosen one; holder alone would already be the Characters object.
                    var record = SpawnRecord(file, c, spawnPoints.Transform, c.Parent is null ? null : holder);
                    // The character does not exist yet, so its extras wait in a callback. The
                    // callback holds on to the name dictionary, which therefore outlives this
                    // method.
                    record.onSpawned = character => CharacterExtras.Apply(character, c, named);
                    stage.characterInstantiationData.Add(record);
                }
                else if (PlaceCharacter(file, c, templates, root.Transform, holder) is { } placed)
                {
                    // Reached only for a character that was spawned and has its CharacterStates;
                    // any other gets no extras or animation and is not added to the stage.
                    CharacterExtras.Apply(placed.Root, c, named);
                    stage.characterStates.Add(placed.States);
                    if (c.Anim is { } anim)
                        anims.Add((placed.States.SceneObject, anim));
                }
            }
        }

        // Comes after all children and links are in place, and before the animations, which are
        // played on characters that are already active.
        root.SetActive(true);
        foreach (var (character, anim) in anims)
            Level.PlayAnim(character, anim);
        return root;
    }

    /// <summary>
    /// Describes a character to be spawned later. Its place is kept by a marker object under
    /// SpawnPoints, and the parent only travels along in the record.
    /// </summary>
    private static CharacterInstantiationData SpawnRecord(LevelFile file, CharacterRecord c, Transform spawnPoints, Transform? parent)
    {
        var point = new SceneObject($"Spawn_{c.Name}", spawnPoints);
        point.Transform.LocalPosition = c.Position;
        point.Transform.LocalEulerAngles = c.Rotation;
        var record = new CharacterInstantiationData
        {
            characterTemplate = c.Template,
            targetTransform = point.Transform,
            scale = c.Scale,
            parent = parent,
            anim = c.Anim,
            health = c.Health,
        };
        // Nothing is spawned here: each prop is stored with the name of its template.
        foreach (var prop in c.Props)
            record.props.Add(BodyObject(file, prop));
        return record;
    }

    /// <summary>
    /// Works out which template a carried prop comes from. A prop without Template must have
    /// Object; its name then matches the one Register used, so prop "Crate" of level "Dock" gives
    /// "Dock/Crate".
    /// </summary>
    private static BodyObjects BodyObject(LevelFile file, CarriedPropRecord prop) => new()
    {
        bone = prop.Bone,
        obj = prop.Template ?? PropTemplateName(file, prop.Object!),
        isDetachable = prop.IsDetachable,
        objPos = prop.Position,
        objRot = prop.Rotation,
        objScale = prop.Scale,
    };

    /// <summary>
    /// Spawns a character at once and returns its states and root object. It returns null when the
    /// template cannot be spawned, or when the root has no CharacterStates; in the second case the
    /// character stays in the scene, but its health and props are not set up.
    /// </summary>
    private static (CharacterStates States, SceneObject Root)? PlaceCharacter(LevelFile file, CharacterRecord c, Resources templates, Transform levelRoot, Transform parent)
    {
        if (!templates.TrySpawn(c.Template, parent, out var character))
            return null;
        character.Name = c.Name;
        var t = character.Transform;
        // Positions are in the level's space whatever the parent, so moving a parent in the file does not move its sitters.
        t.SetPositionAndRotation(levelRoot.TransformPoint(c.Position), levelRoot.Rotation * MathUtil.FromEulerDegrees(c.Rotation));
        // Unlike the position and rotation above, the scale is relative to the parent, so a scaled
        // parent changes the character's size.
        t.LocalScale = c.Scale;
        var states = character.GetComponent<CharacterStates>();
        if (states is null)
        {
            Log.Error($"{file.Name}: the character template '{c.Template}' has no CharacterStates on its root; '{c.Name}' does not count for its stage.");
            return null;
        }
        // Without a value in the file the character keeps the health of its template.
        if (c.Health is { } health)
            states.health = health;
        var ragdoll = character.GetComponent<RagdollAnimator>();
        foreach (var prop in c.Props)
        {
            // The same description a spawn record would carry, so both modes find a prop's
            // template alike.
            var body = BodyObject(file, prop);
            var attachment = Level.AttachmentPoint(character, ragdoll, body.bone);
            var holder = new SceneObject("Prop", attachment);
            if (templates.TrySpawn(body.obj, holder.Transform, out var spawned))
            {
                body.SetPropPositions(spawned.Transform);
                // A character without CharacterObjects still carries the prop; it is just not
                // listed as detachable.
                if (body.isDetachable)
                    character.GetComponent<CharacterObjects>()?.AddDetachable(spawned);
            }
        }
        return (states, character);
    }

    /// <summary>Builds a prop or piece of scenery with its children.</summary>
    public static SceneObject BuildObject(ObjectRecord r, Transform? parent) => BuildObject(r, parent, null);

    /// <summary>
    /// Builds the object, then its children by recursion, parents first. Only level scenery passes
    /// a dictionary; carried props and the pieces of a breakable pass null, so their names cannot
    /// be used as a parent or a follow target.
    /// </summary>
    private static SceneObject BuildObject(ObjectRecord r, Transform? parent, Dictionary<string, Transform>? named)
    {
        var obj = new SceneObject(r.Name, parent) { Tag = r.Tag };
        if (r.Layer is not null)
        {
            // An unknown layer is logged and the object is still built, on the layer it already
            // had.
            if (TryResolveLayer(r.Layer, out var layer))
                obj.Layer = layer;
            else
                Log.Error($"'{r.Name}': no layer named '{r.Layer}'.");
        }
        var t = obj.Transform;
        t.LocalPosition = r.Position;
        t.LocalEulerAngles = r.Rotation;
        t.LocalScale = r.Scale;
        // Null for an object without a model, such as a mere group, or whose mesh is not found. It
        // then gets no renderer, and UvSpeed has no effect.
        var mesh = MeshFor(r);
        if (mesh is not null)
        {
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Materials = Materials(r);
            if (r.UvSpeed is { } speed)
                obj.AddComponent<MoveUv>().uvSpeed = speed;
        }
        PropBuilder.AddPhysics(obj, r, mesh);
        // Keeps the record at hand on the built object; LinkFollowers reads the follow target back
        // from it.
        if (r.Colliders.Length > 0 || r.Body is not null || r.Interactable is not null || r.Follow is not null)
            obj.AddComponent<LevelObjectData>().Record = r;
        // A parent is entered before its children, so when they share a name the parent is the one
        // found.
        if (named is not null)
            named.TryAdd(r.Name, t);
        foreach (var child in r.Children)
            BuildObject(child, t, named);
        // Has to follow the loop above, because it looks the parts up among the built children.
        if (named is not null && r.Piece is not null)
            NameParts(r, t, named);
        PropBuilder.AddInteractable(obj, r, (piece, holder) => BuildObject(piece, holder, null));
        AddMovement(obj, r, parent);
        if (!r.Active)
            obj.SetActive(false);
        return obj;
    }

    // Every object gets a material of its own: props fade, flash and freeze one by one.
    private static Material[] Materials(ObjectRecord r)
    {
        // A model without materials is drawn plain white instead of getting an empty list.
        if (r.Materials.Length == 0)
            return [new Material(Color.White, r.Name)];
        var materials = new Material[r.Materials.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            var m = r.Materials[i];
            materials[i] = new Material(m.Color, m.Name)
            {
                Shading = m.Shading,
                Transparent = m.Transparent,
                MainTexture = m.Texture is null ? null : SurfacePatterns.Shared(m.Texture),
                MainTextureScale = m.Tiling,
            };
        }
        return materials;
    }

    /// <summary>How many names the objects give: their own and, inside a set piece, PLACEMENT/PART of each part.</summary>
    private static int NamedCount(ImmutableArray<ObjectRecord> objects, bool inPiece)
    {
        // Adds one for each object's own name and one more for each part inside a placed piece. A
        // placement with two parts gives 1 + 2 + 2 = 5: its name, the two part names and the two
        // PLACEMENT/PART names.
        var count = 0;
        foreach (var o in objects)
            count += (inPiece ? 2 : 1) + NamedCount(o.Children, inPiece || o.Piece is not null);
        return count;
    }

    /// <summary>Makes each part of a placed set piece findable as PLACEMENT/PART, as the reader counts them.</summary>
    private static void NameParts(ObjectRecord placement, Transform group, Dictionary<string, Transform> named)
    {
        // Goes down the records and the built objects in step. The names stay flat at any depth: a
        // Lamp below a Post in the placement Corner becomes Corner/Lamp, not Corner/Post/Lamp.
        void Walk(ObjectRecord r, Transform t)
        {
            foreach (var child in r.Children)
            {
                // A record with no matching object is skipped together with everything below it.
                if (t.Find(child.Name) is not { } c)
                    continue;
                named.TryAdd($"{placement.Name}{LevelObjectNames.Separator}{child.Name}", c);
                Walk(child, c);
            }
        }
        Walk(placement, group);
    }

    /// <summary>A flying mover gets its waypoints as objects beside it (so they stay put while it flies); a follower its behaviour.</summary>
    private static void AddMovement(SceneObject obj, ObjectRecord r, Transform? parent)
    {
        if (r.Mover is { } m)
        {
            var mover = obj.AddComponent<MultiTargetMover>();
            // Made in a loop: a lambda here would cost a closure for every object, mover or not.
            var points = new Transform[m.Waypoints.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var point = new SceneObject($"{r.Name}.Waypoint{i}", parent);
                // The point hangs from the same parent as the mover, so waypoints are read in the
                // same space as the object's own position.
                point.Transform.LocalPosition = m.Waypoints[i];
                points[i] = point.Transform;
            }
            mover.targetPositions = points;
            mover.startDelay = m.StartDelay;
            mover.speed = m.Speed;
            mover.rotationSpeed = m.RotationSpeed;
            mover.currentTargetIndex = m.StartIndex;
        }
        // The target is left for LinkFollowers, as it may be an object that comes later in the
        // file.
        if (r.Follow is not null)
            obj.AddComponent<ObjectFollow>().canFollow = true;
        if (r.SlingShot is { } s)
            AddSlingShot(obj, s);
    }

    /// <summary>A slingshot at the object's place and facing its forward, taking the presses that land on it.</summary>
    private static void AddSlingShot(SceneObject obj, SlingShotRecord r)
    {
        // The rig is built as a child, so it takes its place and facing from the object.
        var sling = SlingShotRig.Build("SlingShot", obj.Transform);
        sling.NrDrawIncrements = r.DrawIncrements;
        sling.horizontalSpeed = r.HorizontalSpeed;
        sling.NotZ = r.NotZ;
        sling.NotY = r.NotY;
        sling.NotX = r.NotX;
        SlingShotRig.AddTouchArea(sling);
    }

    /// <summary>Points every follower of the scenery at its target, once every object is built.</summary>
    private static void LinkFollowers(SceneObject scenery, Dictionary<string, Transform> named)
    {
        // The level root is still inactive at this point, so a search of active objects alone
        // would miss the followers.
        foreach (var follow in scenery.GetComponentsInChildren<ObjectFollow>(includeInactive: true))
        {
            if (follow.GetComponent<LevelObjectData>()?.Record.Follow is not { } record)
                continue;
            // The target may be a plain object name or PLACEMENT/PART. One that is not found is
            // logged and the follower is left without a target.
            if (named.TryGetValue(record.Target, out var target))
                follow.target = target;
            else
                Log.Error($"'{follow.Name}' follows '{record.Target}', which the level does not have.");
        }
    }

    /// <summary>
    /// Finds the model of an object. A mesh name takes precedence over a shape, and when that mesh
    /// is missing the result is null, without falling back to the shape.
    /// </summary>
    private static Mesh? MeshFor(ObjectRecord r)
    {
        if (r.Mesh is { } name)
        {
            if (MeshLibrary.Current.TryGet(name, out var mesh))
                return mesh;
            Log.Error($"'{r.Name}': no mesh named '{name}'.");
            return null;
        }
        // The flat shapes use two of the three sizes: a plane takes X and Z, a quad X and Y. An
        // object without a shape gives null.
        return r.Shape switch
        {
            ShapeKind.Box => Primitives.Box(r.Size, r.Name),
            ShapeKind.Sphere => Primitives.Sphere(r.Radius, name: r.Name),
            ShapeKind.Capsule => Primitives.Capsule(r.Radius, r.Height, name: r.Name),
            ShapeKind.Cylinder => Primitives.Cylinder(r.Radius, r.Height, name: r.Name),
            ShapeKind.Cone => Primitives.Cone(r.Radius, r.Height, name: r.Name),
            ShapeKind.Plane => Primitives.Plane(r.Size.X, r.Size.Z, name: r.Name),
            ShapeKind.Quad => Primitives.Quad(r.Size.X, r.Size.Y, r.Name),
            _ => null,
        };
    }

    /// <summary>A layer by name ("Obstacle", "Prop", …) or by number (0 to 31).</summary>
    internal static bool TryResolveLayer(string text, out int layer)
    {
        // A layer name is tried first and gives a negative number when unknown; only then is the
        // text read as a number.
        layer = Layers.NameToLayer(text);
        if (layer >= 0)
            return true;
        // NumberStyles.None takes digits only, so "-1" and " 7" are refused. "31" is accepted,
        // while "32" parses but returns false with layer set to 32, so callers may use layer only
        // when the result is true.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out layer) && layer is >= 0 and <= 31;
    }
}
