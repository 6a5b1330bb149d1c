using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Events;

namespace Knockabout.Game.Characters;

/// <summary>
/// What a character carries and shows that must go when it is grabbed or killed: the listed
/// objects are hidden on the first grab or at death, and at death the detachable props that have a
/// collider are thrown off the body as free bodies of the level. A detachable prop without a
/// collider stays where it hangs.
/// </summary>
public sealed class CharacterObjects : Behaviour
{
    /// <summary>Strength of the push that throws a detachable prop off, in continuous-force units for one physics step.</summary>
    public const float DetachForce = 1000f;

    /// <summary>Radius of that push around the character's root.</summary>
    public const float DetachRadius = 100f;

    public RagdollAnimator? characterRagdoll;

    /// <summary>Hidden when the character is grabbed or dies.</summary>
    public SceneObject[] objectsToDisable = Array.Empty<SceneObject>();

    /// <summary>Props thrown off on death; filled by the level as it attaches them.</summary>
    public List<SceneObject> detachables = new();

    protected override void Awake() => characterRagdoll ??= GetComponent<RagdollAnimator>();

    protected override void OnEnable()
    {
        EventManager.HitEvents.CharacterDeath.Subscribe(OnCharacterDeath);
        EventManager.HitEvents.CharacterDragged.Subscribe(OnCharacterDrag);
    }

    protected override void OnDisable()
    {
        EventManager.HitEvents.CharacterDeath.Unsubscribe(OnCharacterDeath);
        EventManager.HitEvents.CharacterDragged.Unsubscribe(OnCharacterDrag);
    }

    /// <summary>
    /// Readies a prop the level has just attached to be thrown off later: its colliders stay off
    /// while it is carried (it would push its own bearer about) and it joins <see cref="detachables"/>.
    /// </summary>
    public void AddDetachable(SceneObject prop)
    {
        foreach (var c in prop.GetComponentsInChildren<Collider>(includeInactive: true))
            c.Enabled = false;
        detachables.Add(prop);
    }

    /// <summary>Listener of <c>HitEvents.CharacterDeath</c>.</summary>
    public void OnCharacterDeath(RagdollAnimator ragdoll)
    {
        if (ragdoll != characterRagdoll)
            return;
        HideObjects();
        var root = characterRagdoll.Transform;
        foreach (var prop in detachables)
        {
            if (prop is null || prop.IsDestroyed || prop.GetComponent<Collider>() is not { } collider)
                continue;
            foreach (var c in prop.GetComponentsInChildren<Collider>(includeInactive: true))
                c.Enabled = true;
            collider.Enabled = true;
            var body = prop.GetComponent<RigidBody>() ?? prop.AddComponent<RigidBody>();
            body.IsKinematic = false;
            body.AddExplosionForce(DetachForce, root.Position, DetachRadius, 0f, ForceMode.Force);
            prop.Transform.SetParent(root.Parent, worldPositionStays: true);
        }
        detachables.Clear();
    }

    /// <summary>Listener of <c>HitEvents.CharacterDragged</c>: hides the listed objects; the props stay on.</summary>
    public void OnCharacterDrag(RagdollAnimator ragdoll)
    {
        if (ragdoll == characterRagdoll)
            HideObjects();
    }

    private void HideObjects()
    {
        foreach (var obj in objectsToDisable)
        {
            if (obj is not null && !obj.IsDestroyed)
                obj.SetActive(false);
        }
    }
}
