/*
 * Turns a character index and a bone into a canvas point by walking from the current level to its
 * stage, the character, the bone's collider and the main camera. The first step that fails returns
 * false with a readable reason and leaves the point at its default; success returns an empty
 * reason.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Boot;

/// <summary>
/// Where scripted presses aim: the centre of a bone's collider of a living character of the
/// current stage, as the main camera shows it.
/// </summary>
public sealed class GameScriptTargets : IScriptTargets
{
    public bool TryGetBonePoint(int characterIndex, BoneId bone, out Vector2 canvasPoint, out string failure)
    {
        canvasPoint = default;
        if (GameManager.Instance?.currentLvl is not { } level)
        {
            failure = "no level is loaded";
            return false;
        }
        // The stage number can reach the stage count once all are cleared, so it is checked before
        // it indexes the list.
        if (level.currentStageNum >= level.stages.Count)
        {
            failure = "every stage is cleared";
            return false;
        }
        // The index counts living characters only, so it shifts as they fall: with the first of
        // three dead, index 0 means the second.
        var living = level.stages[level.currentStageNum].characterStates.Where(c => c.IsAlive && !c.IsDead).ToList();
        if (characterIndex < 0 || characterIndex >= living.Count)
        {
            failure = $"the current stage has {living.Count} living characters";
            return false;
        }
        var character = living[characterIndex];
        if (character.GetComponent<RagdollAnimator>()?.GetBone(bone) is not { } handle)
        {
            failure = $"'{character.Name}' has no bone {bone}";
            return false;
        }
        if (Camera.Main is not { } camera)
        {
            failure = "there is no main camera";
            return false;
        }
        // A bone without colliders falls back to its own position.
        var centre = handle.Colliders.Count > 0 ? handle.Colliders[0].Transform.TransformPoint(handle.Colliders[0].Center) : handle.Transform.Position;
        var screen = camera.WorldToScreenPoint(centre);
        var point = new Vector2(screen.X, screen.Y);
        // The depth test comes first because a point behind the camera can still project inside
        // the canvas.
        if (screen.Z <= camera.NearClip || !RectTransform.CanvasBounds.Contains(point))
        {
            failure = $"{character.Name}.{bone} is off screen";
            return false;
        }
        canvasPoint = point;
        failure = "";
        return true;
    }
}
