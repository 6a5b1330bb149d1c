using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Props;

/// <summary>What the prop behaviours share: their sounds and the body a loose prop gets.</summary>
internal static class PropReactions
{
    /// <summary>The upward kick a launched prop (shark, bicycle) gets on top of its push.</summary>
    public static readonly Vector3 LaunchLift = new(0f, 10f, 0f);

    public const string TagName = "Prop";

    public static void PlaySound(ClipType type) => Runtime.CurrentOrNull?.FindFirst<ISoundService>()?.PlaySoundOneShot(type, 1f);

    /// <summary>The object's rigid body; a new dynamic one when it has none.</summary>
    public static RigidBody BodyOf(SceneObject obj, out bool added)
    {
        var body = obj.GetComponent<RigidBody>();
        added = body is null;
        return body ?? obj.AddComponent<RigidBody>();
    }
}
