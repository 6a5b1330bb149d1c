using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>Builds a slingshot: a wooden fork with a rubber band, its rest and drawn points, and the stone it shoots.</summary>
public static class SlingShotRig
{
    public const string StoneTemplate = "SlingShotStone";
    public const float StoneRadius = 0.07f;

    /// <summary>Seconds a shot stone stays in the scene.</summary>
    public const float StoneLifetime = 4f;

    public static readonly Color Wood = Color.FromHex("#8A5A2B");
    public static readonly Color Band = Color.FromHex("#D9342B");

    /// <summary>Builds a slingshot named <paramref name="name"/> under <paramref name="parent"/>, facing its parent's forward.</summary>
    public static SlingShot Build(string name, Transform? parent)
    {
        RegisterStone(Runtime.Current);
        var root = new SceneObject(name, parent) { Layer = GameLayers.Weapon };
        var wood = new Material(Wood, "SlingShotWood");
        Visual("Handle", root.Transform, Primitives.Cylinder(0.03f, 0.3f, 12), new Vector3(0f, -0.15f, 0f), Quaternion.Identity, wood);
        var tilt = 0.45f;
        Visual("ProngL", root.Transform, Primitives.Cylinder(0.025f, 0.22f, 10), new Vector3(0.05f, 0.09f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt), wood);
        Visual("ProngR", root.Transform, Primitives.Cylinder(0.025f, 0.22f, 10), new Vector3(-0.05f, 0.09f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -tilt), wood);
        var left = Point("LeftPoint", root.Transform, new Vector3(0.1f, 0.19f, 0f));
        var right = Point("RightPoint", root.Transform, new Vector3(-0.1f, 0.19f, 0f));
        var from = Point("DrawFrom", root.Transform, new Vector3(0f, 0.19f, 0f));
        var to = Point("DrawTo", root.Transform, new Vector3(0f, 0.15f, -0.35f));

        var bandObject = new SceneObject("Band", root.Transform) { Layer = GameLayers.Weapon };
        var line = bandObject.AddComponent<LineRenderer>();
        line.Width = 0.02f;
        line.StartColor = line.EndColor = Band;
        line.PositionCount = 3;
        var band = bandObject.AddComponent<SlingShotString>();
        band.LeftPoint = left;
        band.RightPoint = right;
        band.CenterPoint = from;
        band.slingshotString = line;

        var sling = root.AddComponent<SlingShot>();
        sling.Projectile = StoneTemplate;
        sling.DrawFrom = from;
        sling.DrawTo = to;
        sling.slingshotString = band;
        return sling;
    }

    /// <summary>The size of the box round the fork that a press lands on.</summary>
    public static readonly Vector3 TouchAreaSize = new(0.34f, 0.5f, 0.24f);

    /// <summary>
    /// Gives the slingshot a trigger box round its fork, on the weapon layer that the weapons'
    /// touches pass through, and makes it take only the presses that land on it.
    /// </summary>
    public static void AddTouchArea(SlingShot sling)
    {
        sling.SceneObject.AddComponent(new BoxCollider { Size = TouchAreaSize, Center = new Vector3(0f, 0.02f, 0f), IsTrigger = true });
        sling.onlyPressesOnIt = true;
    }

    /// <summary>The stone: kinematic while loaded; it hits like a slime ball (a push on the last hit point, else a hit), once.</summary>
    public static void RegisterStone(Runtime runtime)
    {
        if (runtime.Templates.Has(StoneTemplate))
            return;
        runtime.Templates.Register(StoneTemplate, parent =>
        {
            var stone = new SceneObject(StoneTemplate, parent) { Layer = GameLayers.Projectile };
            var renderer = stone.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Sphere(StoneRadius, 12, 8);
            renderer.Material = new Material(Color.FromHex("#8E8A84"), "Stone");
            var collider = stone.AddComponent(new SphereCollider { Radius = StoneRadius });
            var body = stone.AddComponent<RigidBody>();
            body.Mass = 2.5f;
            body.IsKinematic = true;
            body.AlwaysContinuous = true;
            stone.AddComponent<BulletCollision>().collider = collider;
            return stone;
        });
        Physics.IgnoreLayerCollision(GameLayers.Projectile, GameLayers.Weapon);
    }

    private static Transform Point(string name, Transform parent, Vector3 local)
    {
        var obj = new SceneObject(name, parent) { Layer = GameLayers.Weapon };
        obj.Transform.LocalPosition = local;
        return obj.Transform;
    }

    private static void Visual(string name, Transform parent, Mesh mesh, Vector3 local, Quaternion rotation, Material material)
    {
        var obj = new SceneObject(name, parent) { Layer = GameLayers.Weapon };
        obj.Transform.LocalPosition = local;
        obj.Transform.LocalRotation = rotation;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
