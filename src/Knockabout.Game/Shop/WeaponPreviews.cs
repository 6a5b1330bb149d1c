using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Shop;

/// <summary>
/// The pictures of the weapons that the shop and the offers show: for each weapon a copy of its
/// own model on the rig (the same meshes and materials, posed as on the rig) on a stage of its own
/// far under the level, on the <see cref="GameLayers.Preview"/> layer, turning slowly in front of a
/// camera that draws it into a <see cref="RenderTexture"/>. A camera draws only while an image that
/// shows its picture is on screen.
/// </summary>
public sealed class WeaponPreviews : SingletonBehaviour<WeaponPreviews>
{
    /// <summary>Pixels a side of each picture; an image at its native size is this many canvas units.</summary>
    public const int TextureSize = 384;

    /// <summary>Where the stage stands: far below any level and past the main camera's reach.</summary>
    public static readonly Vector3 StagePosition = new(0f, -3000f, 0f);

    /// <summary>Metres between two weapons on the stage, so that no camera sees a neighbour.</summary>
    public const float Spacing = 20f;

    /// <summary>Degrees a second the models turn, on real time (the shop is open while the game may stand still).</summary>
    public const float TurnSpeed = 35f;

    public const float FieldOfView = 30f;

    /// <summary>How far back a camera stands, as a share of the distance at which the model's bounding sphere just fits: a turning model seldom shows all of its sphere.</summary>
    public const float FrameFill = 0.85f;

    /// <summary>The way from a model to its camera: from the side a little above, where a gun shows its profile.</summary>
    public static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(1f, 0.45f, -0.35f));

    private readonly Dictionary<WeaponType, Preview> _previews = new();
    private readonly List<(Image Image, WeaponType Type)> _shown = new();

    /// <summary>The weapons that have a picture.</summary>
    public IReadOnlyCollection<WeaponType> Weapons => _previews.Keys;

    /// <summary>The picture of <paramref name="type"/>, or none for a weapon without a model.</summary>
    public RenderTexture? TextureFor(WeaponType type) => _previews.TryGetValue(type, out var p) ? p.Camera.TargetTexture : null;

    /// <summary>The camera that draws <paramref name="type"/>'s picture, or none.</summary>
    public Camera? CameraFor(WeaponType type) => _previews.TryGetValue(type, out var p) ? p.Camera : null;

    /// <summary>The turning object that holds <paramref name="type"/>'s model copy, or none.</summary>
    public Transform? ModelFor(WeaponType type) => _previews.TryGetValue(type, out var p) ? p.Turntable : null;

    /// <summary>Makes <paramref name="image"/> show <paramref name="type"/>'s picture; the camera draws while the image is on screen.</summary>
    public void Show(Image image, WeaponType type)
    {
        image.RenderTexture = TextureFor(type);
        _shown.RemoveAll(s => s.Image == image);
        if (image.RenderTexture is not null)
            _shown.Add((image, type));
        Refresh();
    }

    /// <summary>The picture of <paramref name="type"/> on <paramref name="image"/>, through the live previews; false when there are none.</summary>
    public static bool TryShow(Image? image, WeaponType type)
    {
        if (image is null || Instance is not { } previews)
            return false;
        previews.Show(image, type);
        return image.RenderTexture is not null;
    }

    protected override void LateUpdate()
    {
        Refresh();
        var turn = TurnSpeed * Runtime.Clock.UnscaledDeltaTime;
        foreach (var p in _previews.Values)
        {
            if (p.Camera.Enabled)
                p.Turntable.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad) * p.Turntable.LocalRotation;
        }
    }

    /// <summary>Switches each camera on exactly while an image showing its picture is on screen.</summary>
    private void Refresh()
    {
        _shown.RemoveAll(s => s.Image.IsDestroyed || s.Image.SceneObject.IsDestroyed || s.Image.RenderTexture != TextureFor(s.Type));
        foreach (var (type, p) in _previews)
        {
            var on = false;
            foreach (var s in _shown)
                on |= s.Type == type && s.Image.SceneObject.ActiveInHierarchy;
            p.Camera.Enabled = on;
        }
    }

    /// <summary>
    /// Builds the stage from the rig's weapons: each weapon with at least one visible mesh gets a
    /// copy of it and a camera; the cameras start off.
    /// </summary>
    public static WeaponPreviews Build(WeaponsManager weapons)
    {
        var stage = new SceneObject("WeaponPreviews") { Layer = GameLayers.Preview };
        stage.Transform.Position = StagePosition;
        var previews = stage.AddComponent<WeaponPreviews>();
        var slot = 0;
        foreach (var data in weapons.weaponsData)
        {
            if (data.weaponType == WeaponType.None || previews._previews.ContainsKey(data.weaponType))
                continue;
            var preview = BuildOne(stage.Transform, data, slot);
            if (preview is null)
                continue;
            previews._previews[data.weaponType] = preview;
            slot++;
        }
        return previews;
    }

    private static Preview? BuildOne(Transform stage, WeaponsData data, int slot)
    {
        var name = data.weaponType.ToString();
        var holder = new SceneObject(name, stage) { Layer = GameLayers.Preview };
        holder.Transform.LocalPosition = new Vector3(slot * Spacing, 0f, 0f);
        var turntable = new SceneObject("Turntable", holder.Transform) { Layer = GameLayers.Preview };
        var model = new SceneObject("Model", turntable.Transform) { Layer = GameLayers.Preview };
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var copied = 0;
        foreach (var root in data.objectsToEnable)
        {
            var rootInverse = root.Transform.WorldToLocalMatrix;
            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (renderer.Mesh is not { } mesh || !ShownWithRoot(renderer.Transform, root.Transform))
                    continue;
                // The piece's place relative to its weapon's root, as the rig holds it.
                var local = renderer.Transform.LocalToWorldMatrix * rootInverse;
                if (!Matrix4x4.Decompose(local, out var scale, out var rotation, out var position))
                    continue;
                var copy = new SceneObject(renderer.SceneObject.Name, model.Transform) { Layer = GameLayers.Preview };
                copy.Transform.LocalPosition = position;
                copy.Transform.LocalRotation = rotation;
                copy.Transform.LocalScale = scale;
                var r = copy.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = renderer.Material;
                r.CastShadows = false;
                foreach (var corner in Corners(mesh.BoundsMin, mesh.BoundsMax))
                {
                    var p = Vector3.Transform(corner, local);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                copied++;
            }
        }
        if (copied == 0)
        {
            holder.Destroy();
            return null;
        }
        // The model turns about its middle.
        model.Transform.LocalPosition = -(min + max) / 2f;
        var radius = MathF.Max((max - min).Length() / 2f, 0.02f);
        var cameraObject = new SceneObject("PreviewCamera", holder.Transform) { Layer = GameLayers.Preview };
        var distance = radius / MathF.Sin(FieldOfView / 2f * MathUtil.Deg2Rad) * FrameFill;
        cameraObject.Transform.LocalPosition = ViewDirection * distance;
        cameraObject.Transform.LookAt(holder.Transform.Position);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClip = MathF.Max(0.01f, distance - radius * 2f);
        camera.FarClip = distance + radius * 2f;
        camera.BackgroundColor = Color.Clear;
        camera.CullingMask = Engine.Physics.Layers.MaskOf(GameLayers.Preview);
        camera.TargetTexture = new RenderTexture(TextureSize, TextureSize, name + "Preview");
        camera.Enabled = false;
        return new Preview(camera, turntable.Transform);
    }

    /// <summary>Whether the piece shows whenever its weapon's root is switched on: every object between them is on.</summary>
    private static bool ShownWithRoot(Transform piece, Transform root)
    {
        for (var t = piece; t is not null && t != root; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
                return false;
        }
        return true;
    }

    private static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (var i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
    }

    private sealed record Preview(Camera Camera, Transform Turntable);
}
