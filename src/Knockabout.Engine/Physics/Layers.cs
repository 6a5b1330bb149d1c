namespace Knockabout.Engine.Physics;

/// <summary>
/// The 32 physics layers and their names. The engine names the two layers it gives a meaning to
/// ("Default", where objects start, and "Ignore Raycast", which ray casts without a mask skip);
/// the game names the rest with <see cref="SetName"/>. Names are fixed for the process once given;
/// which layers collide is per runtime (<see cref="Physics.IgnoreLayerCollision"/>). Unnamed layers
/// have the empty name.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    public const int Count = 32;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>What a ray cast without a mask hits: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly Lock s_lock = new();
    private static readonly string[] s_names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        return names;
    }

    /// <summary>
    /// Names <paramref name="layer"/>. Naming it again with the same name does nothing; a layer that
    /// has another name, or a name another layer has, is refused, since level files and masks refer
    /// to layers by name.
    /// </summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers run from 0 to {Count - 1}.");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (s_lock)
        {
            if (s_names[layer] == name)
                return;
            if (s_names[layer].Length > 0)
                throw new InvalidOperationException($"Layer {layer} is already named '{s_names[layer]}'.");
            var other = Array.IndexOf(s_names, name);
            if (other >= 0)
                throw new InvalidOperationException($"The name '{name}' is already layer {other}'s.");
            s_names[layer] = name;
        }
    }

    /// <summary>The layer's name, or the empty string for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? s_names[layer] : "";

    /// <summary>The layer with this name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        return Array.IndexOf(s_names, name);
    }

    /// <summary>A mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public static int MaskOf(int layer) => (uint)layer < Count ? 1 << layer : 0;

    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}
