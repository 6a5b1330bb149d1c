using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Events;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Characters;

/// <summary>
/// Shows the hit mesh of the body part a weapon grabbed on this character, in the variant of the
/// rope in use, and hides it when the grab ends.
/// </summary>
public sealed class HitEnabler : Behaviour
{
    public RopeType currentRope = RopeType.None;

    public List<BoneMapping> boneMappings = new();

    private SceneObject? _enabledObj;
    private Transform? _ragdollTransform;

    protected override void Awake() => _ragdollTransform = GetComponentInParent<RagdollAnimator>(includeInactive: true)?.Transform;

    protected override void OnEnable()
    {
        EventManager.HitEnablerEvents.Init.Subscribe(Init);
        EventManager.HitEnablerEvents.ActivateHitMesh.Subscribe(ActivateHitArea);
        EventManager.HitEnablerEvents.DeactivateHitMesh.Subscribe(DeActivateHitArea);
    }

    protected override void OnDisable()
    {
        EventManager.HitEnablerEvents.Init.Unsubscribe(Init);
        EventManager.HitEnablerEvents.ActivateHitMesh.Unsubscribe(ActivateHitArea);
        EventManager.HitEnablerEvents.DeactivateHitMesh.Unsubscribe(DeActivateHitArea);
    }

    public void Init(RopeType rope) => currentRope = rope;

    public void ActivateHitArea(Transform obj, BoneId boneID)
    {
        if (_ragdollTransform is null || obj != _ragdollTransform)
            return;
        // A character that came after the rope weapon started missed its Init.
        if (currentRope == RopeType.None)
            currentRope = StretchyStick.currentRope;
        foreach (var mapping in boneMappings)
        {
            if (mapping.boneID == boneID)
                _enabledObj = mapping.EnableHitMesh(currentRope);
        }
    }

    public void DeActivateHitArea()
    {
        if (_enabledObj is { IsDestroyed: false })
            _enabledObj.SetActive(false);
    }

    /// <summary>
    /// Authoring help: for every mapping, the first two children of its hit mesh become its candy
    /// and spider-web variants.
    /// </summary>
    public void AddReferences()
    {
        foreach (var mapping in boneMappings)
        {
            if (mapping.objToEnable is not { } mesh || mesh.Transform.ChildCount < 2)
                continue;
            mapping.ropeMapping.Add(new RopeMapping { ropeType = RopeType.Candy, objToEnable = mesh.Transform.GetChild(0).SceneObject });
            mapping.ropeMapping.Add(new RopeMapping { ropeType = RopeType.SpiderWeb, objToEnable = mesh.Transform.GetChild(1).SceneObject });
        }
    }
}
