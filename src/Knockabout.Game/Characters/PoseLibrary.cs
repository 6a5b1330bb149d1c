using System.Numerics;
using Knockabout.Engine.Animation;

namespace Knockabout.Game.Characters;

/// <summary>
/// Helpers for the few clips built in code (the whip's arm): the characters' poses are content,
/// read from <c>poses.json</c> by <see cref="Content.PoseFile"/>.
/// </summary>
internal static class PoseLibrary
{
    public static Vector3 V(float x, float y = 0f, float z = 0f) => new(x, y, z);

    /// <summary>Key poses spaced evenly through a loop (the last eases back into the first).</summary>
    public static PoseClip Loop(string name, float length, params PoseKey[] keys) => Keyed(new PoseClip(name, length), keys, loop: true);

    /// <summary>Key poses through a clip that plays once and holds its last pose.</summary>
    public static PoseClip Once(string name, float length, params PoseKey[] keys) => Keyed(new PoseClip(name, length, loop: false), keys, loop: false);

    private static PoseClip Keyed(PoseClip clip, PoseKey[] keys, bool loop)
    {
        var steps = loop ? keys.Length : Math.Max(keys.Length - 1, 1);
        for (var i = 0; i < keys.Length; i++)
            clip.AddKey(clip.Length * i / steps, keys[i].FitHinges());
        return clip;
    }
}
