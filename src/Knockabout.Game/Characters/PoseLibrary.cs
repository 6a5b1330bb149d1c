using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Game.Characters;

/// <summary>
/// The pose families the character clips are made from: stances (standing, sitting on a chair or
/// the ground, lying, kneeling, crouching, fighting guard) and the clip shapes built on them (held
/// poses that breathe, keyed loops, one-shots, gaits). Distances are for a character of the
/// standard height (hips 0.95 above the ground); giants scale with their root.
/// </summary>
internal static class PoseLibrary
{
    public const float ChairDrop = 0.47f;
    public const float GroundDrop = 0.8f;
    public const float LyingDrop = 0.82f;
    public const float KneelDrop = 0.43f;

    public static Vector3 V(float x, float y = 0f, float z = 0f) => new(x, y, z);

    public static PoseKey Stand() => new PoseKey().Arms(V(0, 0, 7), V(-10));

    public static PoseKey ChairSit() => Stand().Legs(V(-90, 0, 4), V(90)).Drop(ChairDrop).Arms(V(-25, 0, 6), V(-45));

    public static PoseKey GroundSit() => new PoseKey().Legs(V(-90, 0, 8), V(0)).Drop(GroundDrop).Arms(V(25, 0, 20), V(0)).Spine(-10);

    /// <summary>On the back, face up, head away from +Z.</summary>
    public static PoseKey LieBack(float drop = LyingDrop) => new PoseKey().Body(-90).Drop(drop).Arms(V(0, 0, 10), V(0));

    /// <summary>Face down, head towards +Z.</summary>
    public static PoseKey LieFront(float drop = LyingDrop) => new PoseKey().Body(90).Drop(drop).Head(-30).Arms(V(0, 0, 10), V(0));

    public static PoseKey Kneel() => Stand().Legs(V(0), V(90)).Drop(KneelDrop);

    public static PoseKey Crouch(float depth = 1f) => Stand().Legs(V(-60 * depth, 0, 8), V(80 * depth), V(-20 * depth)).Drop(0.18f * depth).Spine(20 * depth);

    public static PoseKey Guard() => Stand()
        .LeftLeg(V(-20, 0, 6), V(20)).RightLeg(V(10, 0, 6), V(15)).Drop(0.05f)
        .Arms(V(-45, 0, 20), V(-115)).Chest(8, 15).Head(5);

    public static PoseKey AllFours() => new PoseKey().Body(80).Drop(0.45f).Legs(V(-80), V(90)).Arms(V(-80), V(0)).Head(-60);

    /// <summary>A pose held with breathing: the chest rises, the head and hips drift a little.</summary>
    public static PoseClip Hold(string name, PoseKey key, float length = 4f, float breath = 1f)
        => new PoseClip(name, length).AddKey(0, key.FitHinges())
            .Swing(BoneId.Chest, V(-2.5f * breath), cycles: 1)
            .Swing(BoneId.Head, V(1.5f * breath, 3f * breath), cycles: 1, phase: 0.3f)
            .Sway(V(0, 0.008f * breath), V(0, 0, 1.2f * breath), cycles: 1, phase: 0.6f);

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

    /// <param name="Length">Seconds of one full stride (two steps).</param>
    /// <param name="Stride">Thigh swing either way, degrees.</param>
    /// <param name="Knee">Peak knee bend while the leg swings forward, degrees.</param>
    /// <param name="ArmSwing">Swing of each arm (left, right), degrees.</param>
    /// <param name="Lean">Forward lean of the spine, degrees.</param>
    /// <param name="Bob">Rise of the hips on each step, units.</param>
    public sealed record Gait(float Length, float Stride, float Knee, Vector2 ArmSwing, float Lean, float Bob, float HipSway = 3f);

    /// <summary>A walking or running cycle on top of a base pose (the base's arm angles are kept and swung).</summary>
    public static PoseClip Walk(string name, Gait g, PoseKey? upperBody = null)
    {
        var key = upperBody ?? Stand();
        key.Add(BoneId.Spine, g.Lean);
        key.Add(BoneId.LeftLowerLeg, g.Knee * 0.4f);
        key.Add(BoneId.RightLowerLeg, g.Knee * 0.4f);
        return new PoseClip(name, g.Length).AddKey(0, key.FitHinges())
            .Swing(BoneId.LeftUpperLeg, V(g.Stride), phase: 0f)
            .Swing(BoneId.RightUpperLeg, V(g.Stride), phase: 0.5f)
            .Swing(BoneId.LeftLowerLeg, V(g.Knee * 0.6f), phase: 0.8f)
            .Swing(BoneId.RightLowerLeg, V(g.Knee * 0.6f), phase: 0.3f)
            .Swing(BoneId.LeftUpperArm, V(g.ArmSwing.X), phase: 0.5f)
            .Swing(BoneId.RightUpperArm, V(g.ArmSwing.Y), phase: 0f)
            .Swing(BoneId.Chest, V(0, g.HipSway * 1.5f), phase: 0.5f)
            .Sway(Vector3.Zero, V(0, g.HipSway, g.HipSway * 0.5f), cycles: 1)
            .Sway(V(0, g.Bob), Vector3.Zero, cycles: 2, phase: 0.25f, wave: OscillatorWave.Bounce);
    }

    /// <summary>Pedalling legs for riding poses: each leg circles about a bent rest position.</summary>
    public static PoseClip Pedal(PoseClip clip, float thigh = 25f, float knee = 30f, int cycles = 1)
        => clip
            .Swing(BoneId.LeftUpperLeg, V(thigh), cycles, 0f)
            .Swing(BoneId.LeftLowerLeg, V(knee), cycles, 0.25f)
            .Swing(BoneId.RightUpperLeg, V(thigh), cycles, 0.5f)
            .Swing(BoneId.RightLowerLeg, V(knee), cycles, 0.75f);
}
