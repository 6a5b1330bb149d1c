namespace Knockabout.Engine.Physics;

/// <summary>
/// The 32 physics layers by name. Layer names are fixed for the process; which layers collide is
/// per runtime (<see cref="Physics.IgnoreLayerCollision"/>). Unnamed layers have the empty name.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Ground = 3;
    public const int Water = 4;
    public const int UI = 5;
    public const int RagdollCharacter = 6;
    public const int Obstacle = 7;
    public const int Prop = 8;
    public const int Projectile = 9;
    public const int Debris = 10;
    public const int Weapon = 11;
    public const int HitBox = 12;

    public const int Count = 32;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>What a ray cast without a mask hits: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] s_names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Ground] = "Ground";
        names[Water] = "Water";
        names[UI] = "UI";
        names[RagdollCharacter] = "RagdollCharacter";
        names[Obstacle] = "Obstacle";
        names[Prop] = "Prop";
        names[Projectile] = "Projectile";
        names[Debris] = "Debris";
        names[Weapon] = "Weapon";
        names[HitBox] = "HitBox";
        return names;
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
