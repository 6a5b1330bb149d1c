using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// A 64-bit digest of a runtime's state after a frame: its clocks and, for every scene object in
/// hierarchy order (the surviving scene, then the active one), its name, id, active flag and local
/// position, rotation and scale, bit for bit. Two runs with the same digests have not departed
/// from each other; the first frame where they differ is where they did.
/// </summary>
public static class StateDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Runtime runtime)
    {
        var h = Offset;
        var clock = runtime.Clock;
        Add(ref h, (ulong)clock.FrameCount);
        Add(ref h, (ulong)BitConverter.DoubleToInt64Bits(clock.TimeAsDouble));
        Add(ref h, (ulong)BitConverter.DoubleToInt64Bits(clock.UnscaledTimeAsDouble));
        Add(ref h, BitConverter.SingleToUInt32Bits(clock.TimeScale));
        AddScene(ref h, runtime.Scenes.PersistentScene);
        AddScene(ref h, runtime.Scenes.ActiveScene);
        return h;
    }

    private static void AddScene(ref ulong h, Scene scene)
    {
        var roots = scene.RootObjects;
        Add(ref h, (ulong)roots.Count);
        for (var i = 0; i < roots.Count; i++)
            AddObject(ref h, roots[i].Transform);
    }

    private static void AddObject(ref ulong h, Transform t)
    {
        var obj = t.SceneObject;
        foreach (var c in obj.Name)
            Add(ref h, c);
        Add(ref h, (ulong)obj.InstanceId);
        Add(ref h, obj.ActiveSelf ? 1UL : 0UL);
        Add(ref h, t.LocalPosition);
        var r = t.LocalRotation;
        Add(ref h, new Vector3(r.X, r.Y, r.Z));
        Add(ref h, BitConverter.SingleToUInt32Bits(r.W));
        Add(ref h, t.LocalScale);
        var count = t.ChildCount;
        Add(ref h, (ulong)count);
        for (var i = 0; i < count; i++)
            AddObject(ref h, t.GetChild(i));
    }

    private static void Add(ref ulong h, Vector3 v)
    {
        Add(ref h, BitConverter.SingleToUInt32Bits(v.X));
        Add(ref h, BitConverter.SingleToUInt32Bits(v.Y));
        Add(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Add(ref ulong h, ulong value)
    {
        // FNV-1a over the value's eight bytes.
        for (var i = 0; i < 8; i++)
        {
            h ^= value & 0xff;
            h *= Prime;
            value >>= 8;
        }
    }
}
