using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Events;

namespace Knockabout.Game.Characters;

/// <summary>
/// A generous box around a character that a tap may hit instead of a thin limb: the weapon asks it
/// for the bone collider nearest to the tapped point. A dead character loses its box.
/// </summary>
public sealed class HitDetector : Behaviour
{
    public RagdollAnimator? characterRagdoll;

    public List<BoneId> bonesToIgnore = new();

    private Collider? _closestCollider;
    private float _closestDistance = float.MaxValue;

    protected override void OnEnable() => EventManager.HitEvents.CharacterDeath.Subscribe(DisableObject);

    protected override void OnDisable() => EventManager.HitEvents.CharacterDeath.Unsubscribe(DisableObject);

    public bool IsIgnoreBone(BoneId targetBone) => bonesToIgnore.Contains(targetBone);

    /// <summary>
    /// The bone collider whose transform lies nearest to <paramref name="point"/>, skipping ignored
    /// bones. The best distance carries over between calls (the weapon asks once, then switches the box off).
    /// </summary>
    public Collider? GetClosestHitCollider(Vector3 point)
    {
        if (characterRagdoll is null || !characterRagdoll.IsAlive)
            return _closestCollider;
        foreach (var bone in characterRagdoll.Bones)
        {
            if (IsIgnoreBone(bone.BoneId))
                continue;
            foreach (var collider in bone.Colliders)
            {
                var distance = Vector3.Distance(point, collider.Transform.Position);
                if (distance < _closestDistance)
                {
                    _closestDistance = distance;
                    _closestCollider = collider;
                }
            }
        }
        return _closestCollider;
    }

    public void DisableObject(RagdollAnimator ragdoll)
    {
        if (ragdoll == characterRagdoll)
            SceneObject.SetActive(false);
    }
}
