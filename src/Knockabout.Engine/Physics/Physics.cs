using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Physics queries and settings of the current runtime (<see cref="Runtime.Current"/>), for code
/// that has no system at hand. All of it runs on the main thread.
/// </summary>
public static class Physics
{
    public const int AllLayers = Layers.AllLayers;

    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;

    private static PhysicsSystem System => Runtime.Current.GetSystem<PhysicsSystem>();

    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>The nearest hit on the ray within <paramref name="maxDistance"/> (may be infinite) on the masked layers.</summary>
    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
        => System.Raycast(ray, maxDistance, layerMask, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
        => System.Raycast(ray, maxDistance, layerMask, out hit, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
        => System.Raycast(new Ray(origin, direction), maxDistance, layerMask, out hit, hitTriggers);

    /// <summary>The point of <paramref name="collider"/> closest to <paramref name="point"/> (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true)
        => System.OverlapSphere(center, radius, layerMask, hitTriggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => System.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => System.GetIgnoreLayerCollision(layerA, layerB);
}
