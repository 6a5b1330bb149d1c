using System.Numerics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Input;

/// <summary>
/// Points that scripted input aims at and that only the game can find (bones of its characters).
/// The game installs one on <see cref="Runtime.ScriptTargets"/>; the host's script player asks it.
/// </summary>
public interface IScriptTargets
{
    /// <summary>
    /// The canvas point (1080 × 1920, origin top left) of bone <paramref name="bone"/> of the
    /// <paramref name="characterIndex"/>-th living character (from 0) of the current stage. On
    /// false, <paramref name="failure"/> says why (no such character, bone off screen, …).
    /// </summary>
    bool TryGetBonePoint(int characterIndex, BoneId bone, out Vector2 canvasPoint, out string failure);
}
