using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Haptics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Effects;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Props;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The grabbing hand. A press casts a ray from the camera through the pointer and shoots the rope
/// there: a character on its last health point is grabbed by the touched bone and dragged with
/// the finger, a healthier one takes a hit, a pickable prop is grabbed, another prop is pushed,
/// anything else gets a puff of dust. The release lets go and, with <see cref="addForceOnDrop"/>,
/// throws what was held and deals the killing hit. The hand's first child is its tip.
/// </summary>
public class DragController_Mesh : Behaviour
{
    public const float RayLength = 1000f;
    public const float MuscleFadeSeconds = 0.7f;
    public const float AnimationFadeSeconds = 0.25f;
    public const float ElectrocutedBlend = 0.5f;
    public const float AbandonRetractSeconds = 0.6f;
    public const float GroundParticleLift = 0.2f;
    public const float PropThrowImpulse = 2f;
    public const float DefaultMaxDragSpeed = 7f;
    public const float DefaultMaxReleaseSpeed = 1f;

    /// <summary>
    /// Where a dragged body is held relative to the finger, in metres: x toward the right of the
    /// screen (level, as the camera sees it), y straight up, z away from the camera (level).
    /// See <see cref="HeldOffset"/> for the world vector.
    /// </summary>
    public static readonly Vector3 DragOffset = new(0.75f, 0.75f, 0f);

    public static readonly ClipType[] ReactionSounds = [ClipType.Ouch, ClipType.Impact3, ClipType.Impact5, ClipType.Wheee];
    public static readonly ClipType[] PropThrowSounds = [ClipType.Hit1, ClipType.Hit2, ClipType.Hit3];

    public List<BoneId> bonesToIgnore = new();
    public Vector3 hitLocalPoint;
    public int RaycastMask = Physics.DefaultRaycastLayers;

    /// <summary>
    /// Layers tried again when the touch reached neither a bone nor a prop: the characters' hit
    /// boxes, so a tap just beside a thin limb still grabs the bone nearest to it. None: no second try.
    /// </summary>
    public int HitBoxMask;
    public float DragPower = 0.75f;

    /// <summary>
    /// The fastest the drag pulls the held body, in metres a second. The pull aims to reach the
    /// finger within one physics step, so a quick swipe would give the body any speed at all and
    /// carry it into the throw; above this the body lags behind the finger instead.
    /// </summary>
    public float MaxDragSpeed = DefaultMaxDragSpeed;

    /// <summary>
    /// The fastest a thrown character's body as a whole keeps moving the way it was dragged, in
    /// metres a second, when the finger lets go. A body let go while it still catches up with the
    /// finger would carry that speed into the throw and, with the push on top, leave the picture;
    /// the throw itself comes from the force handler. Spin and the limbs' swing are kept.
    /// </summary>
    public float MaxReleaseSpeed = DefaultMaxReleaseSpeed;
    public bool SetKinematic;
    public float DragRotatePower;
    public float FadeMusclesTo = 0.4f;
    public bool PlayAnimations;
    public string animString = "Fall";
    public bool SetFall = true;
    public bool addForceOnDrop;
    public RigidBody? dragging;
    public BoneHandle? draggingIndicator;
    public RigidBody? draggingProp;
    public Vector3 startDragPosition;
    public Vector3 dragScreenPos;
    public Quaternion startDragRotation = Quaternion.Identity;
    public Camera? _camera;
    public StretchyStick? stretchyStick;

    // The ragdoll whose display was half-blended with its electrocution pose by this grab.
    private RagdollAnimator? _electrocuted;

    /// <summary>The tip: the hand's first child (the hand itself when it has none).</summary>
    public Transform Tip => Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;

    protected override void Awake() => _camera ??= Camera.Main;

    protected override void Update()
    {
        if (Input.PointerUp)
        {
            EventManager.HitEnablerEvents.DeactivateHitMesh.Raise();
            EndDragging();
            return;
        }
        if (!Input.PointerDown || Utility.IsPointerOverUI())
            return;
        OnPress();
    }

    protected override void FixedUpdate()
    {
        if (dragging is null)
            return;
        if (!dragging.IsAlive || _camera is null)
        {
            // The body went with its level: there is nothing left to hold.
            dragging = null;
            draggingIndicator = null;
            draggingProp = null;
            return;
        }
        var depth = _camera.WorldToScreenPoint(startDragPosition).Z;
        var w = _camera.ScreenToWorldPoint(Input.PointerPosition, depth);
        var target = startDragPosition + (w - dragScreenPos) + HeldOffset();
        if (dragging.IsKinematic)
            dragging.MovePosition(target);
        stretchyStick?.UpdateEndPoint(dragging.Transform.TransformPoint(hitLocalPoint));
        dragging.MoveTowards(Reachable(dragging.Position, target), DragPower);
        if (DragRotatePower > 0f)
            dragging.RotateTowards(startDragRotation, DragPower);
    }

    /// <summary>
    /// <see cref="DragOffset"/> in world space for the hand's camera. Our world is right-handed
    /// (a camera looking along +Z has +X on its left), so the offset follows the camera's own
    /// right and forward, flattened so that a tilted or shaking camera neither lifts nor sinks it.
    /// </summary>
    public Vector3 HeldOffset()
    {
        var camera = _camera?.Transform;
        var right = Level(camera?.Right ?? -Vector3.UnitX, -Vector3.UnitX);
        var forward = Vector3.Cross(Vector3.UnitY, right);
        return right * DragOffset.X + Vector3.UnitY * DragOffset.Y + forward * DragOffset.Z;
    }

    private static Vector3 Level(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;
    }

    /// <summary>
    /// The point the pull aims at this step: <paramref name="target"/>, or the point on the way to it
    /// that <see cref="MaxDragSpeed"/> allows at <see cref="DragPower"/>.
    /// </summary>
    public Vector3 Reachable(Vector3 position, Vector3 target)
    {
        var way = target - position;
        var reach = MaxDragSpeed * Time.FixedDeltaTime / MathF.Max(DragPower, 1e-3f);
        var length = way.Length();
        return length > reach ? position + way * (reach / length) : target;
    }

    /// <summary>A press: the ray, the rope, and what the touch reached.</summary>
    protected virtual void OnPress()
    {
        if (!TryTouch(Input.PointerPosition, out var hit))
            return;
        stretchyStick?.DeployStick(hit.Point);
        var obj = hit.SceneObject;
        if (obj.CompareTag("Prop"))
        {
            VibrationManager.Instance?.PlayHaptics(HapticKind.LightImpact);
            if (obj.GetComponent<IPickable>() is not null)
                ObjectInteraction(obj, hit);
            else if (obj.GetComponent<IInteractable>() is { } interactable)
            {
                interactable.Interact(obj.Transform.Position - (stretchyStick?.GetGunPosition() ?? Tip.Position));
                EngDragWithDelay();
            }
            return;
        }
        CharacterTouch(hit);
    }

    /// <summary>A touch that reached no prop: a bone, directly or through the character's hit box.</summary>
    protected void CharacterTouch(RaycastHit hit)
    {
        var handle = BoneHandle.Find(hit.SceneObject);
        if (handle is null)
        {
            if (hit.SceneObject.GetComponent<HitDetector>() is not { } detector)
            {
                PlayGroundHitParticle(hit);
                EngDragWithDelay();
                return;
            }
            var collider = GetClosestHitPoint(detector, hit, out handle);
            if (handle is null || collider is null)
            {
                PlayGroundHitParticle(hit);
                EngDragWithDelay();
                return;
            }
            hit = UpdateRayHitPoint(collider);
        }
        else if (IsIgnoreBone(handle.BoneId))
        {
            PlayGroundHitParticle(hit);
            EngDragWithDelay();
            return;
        }
        var root = handle.Ragdoll.Transform;
        EventManager.HitEnablerEvents.ActivateHitMesh.Raise(root, handle.BoneId);
        if (handle.Ragdoll.GetComponent<CharacterStates>() is { } states)
        {
            if (states.health < 2)
                RagdollInteraction(handle, hit);
            else
                HitCharacter(root, hit);
        }
        VibrationManager.Instance?.PlayHaptics(HapticKind.Success);
    }

    /// <summary>A touch on a character with health to spare: one hit, and the rope stays until release.</summary>
    protected virtual void HitCharacter(Transform root, RaycastHit hit)
    {
        EventManager.HitEvents.OnCharacterHit.Raise(root);
        EffectsManager.Instance?.PlayParticleCharacter(hit.Point, hit.Transform);
        EventManager.CameraEvents.ShakeCamera.Raise();
        SoundManager.Instance?.PlaySoundOneShot(ClipType.Hit3, 1f);
    }

    public bool IsIgnoreBone(BoneId boneId) => bonesToIgnore.Contains(boneId);

    /// <summary>Switches the hit box off and finds the bone collider nearest to the touched point.</summary>
    public Collider? GetClosestHitPoint(HitDetector detector, RaycastHit hit, out BoneHandle? boneHandle)
    {
        // Not switched back on: from now on touches reach this character's bones directly.
        if (detector.GetComponent<Collider>() is { } box)
            box.Enabled = false;
        var collider = detector.GetClosestHitCollider(hit.Point);
        boneHandle = collider is null ? null : BoneHandle.On(collider.SceneObject);
        return collider;
    }

    /// <summary>Re-aims the touch at <paramref name="collider"/>'s centre through the camera.</summary>
    public RaycastHit UpdateRayHitPoint(Collider collider)
    {
        var centre = collider.Transform.Position;
        if (_camera is not null)
        {
            var screen = _camera.WorldToScreenPoint(centre);
            if (TryCast(new Vector2(screen.X, screen.Y), out var hit))
                return hit;
        }
        // Something stands in front of the bone, or the camera is gone: hold the bone at its centre
        // rather than grabbing with no point at all.
        var from = _camera?.Transform.Position ?? Tip.Position;
        var normal = from - centre;
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        return new RaycastHit(centre, normal, Vector3.Distance(from, centre), collider);
    }

    /// <summary>Grabs a character by a bone.</summary>
    public virtual void RagdollInteraction(BoneHandle boneHandle, RaycastHit hit)
    {
        var ragdoll = boneHandle.Ragdoll;
        EventManager.HitEvents.CharacterDragged.Raise(ragdoll);
        DisableOnboardingTutorial();
        if (SetFall)
            ragdoll.SwitchToFalling();
        draggingIndicator = boneHandle;
        hitLocalPoint = hit.Transform.InverseTransformPoint(hit.Point);
        StartDrag(hit, boneHandle.Body);
        ragdoll.FadeMusclePower(FadeMusclesTo, MuscleFadeSeconds, 0f, false);
        if (PlayAnimations)
        {
            ragdoll.GetComponent<Animator>()?.CrossFadeInFixedTime(animString, AnimationFadeSeconds);
            if (animString.StartsWith("Elec", StringComparison.Ordinal))
            {
                ragdoll.Blend = ElectrocutedBlend;
                _electrocuted = ragdoll;
            }
        }
        EventManager.HitEvents.LookAt.Raise(ragdoll.Transform, 2f);
    }

    /// <summary>Grabs a pickable prop, giving it a body when it has none.</summary>
    public void ObjectInteraction(SceneObject prop, RaycastHit hit)
    {
        hitLocalPoint = hit.Transform.InverseTransformPoint(hit.Point);
        draggingProp = hit.RigidBody ?? prop.GetComponent<RigidBody>() ?? prop.AddComponent<RigidBody>();
        if (draggingProp.GetComponent<MeshCollider>() is { } mesh)
            mesh.Convex = true;
        StartDrag(hit, draggingProp);
    }

    public void StartDrag(RaycastHit hit, RigidBody body)
    {
        dragging = body;
        startDragPosition = hit.Point;
        if (_camera is not null)
            dragScreenPos = _camera.ScreenToWorldPoint(Input.PointerPosition, _camera.WorldToScreenPoint(startDragPosition).Z);
        startDragRotation = body.Rotation;
        if (SetKinematic)
            body.IsKinematic = true;
    }

    /// <summary>Lets go: the rope comes back at once, and with <see cref="addForceOnDrop"/> what was held is thrown.</summary>
    public virtual void EndDragging()
    {
        stretchyStick?.RetractStick(0f);
        // Let go, the body shows its physics again: a corpse half-blended with a standing pose
        // would lie on the ground as a ghost of itself.
        if (_electrocuted is { IsAlive: true } shocked)
            shocked.Blend = 1f;
        _electrocuted = null;
        if (addForceOnDrop)
        {
            if (draggingIndicator is { } bone)
                ThrowCharacter(bone);
            else if (draggingProp is { IsAlive: true } prop)
                ThrowProp(prop);
        }
        draggingProp = null;
        draggingIndicator = null;
        dragging = null;
    }

    private void ThrowCharacter(BoneHandle bone)
    {
        if (!bone.Ragdoll.IsAlive)
            return;
        var root = bone.Ragdoll.Transform;
        LimitReleaseSpeed(bone.Ragdoll, MaxReleaseSpeed);
        EventManager.ForceEvents.ApplyForce.Raise(bone, Tip);
        EventManager.HitEvents.OnCharacterHit.Raise(root);
        EventManager.CameraEvents.ShakeCamera.Raise();
        SoundManager.Instance?.PlayRandomReactionSound(ReactionSounds);
        if (root.IsAlive)
            EffectsManager.Instance?.PlayParticleCharacter(root.Position + Vector3.UnitY, root);
    }

    /// <summary>
    /// Slows <paramref name="ragdoll"/>'s centre of mass to <paramref name="maxSpeed"/> when it moves
    /// faster, taking the same velocity off every body so that their motion about it is kept.
    /// </summary>
    public static void LimitReleaseSpeed(RagdollAnimator ragdoll, float maxSpeed)
    {
        var mass = 0f;
        var momentum = Vector3.Zero;
        foreach (var body in ragdoll.RigidBodies)
        {
            if (!body.IsAlive || body.IsKinematic)
                continue;
            mass += body.Mass;
            momentum += body.Velocity * body.Mass;
        }
        if (mass <= 0f)
            return;
        var centre = momentum / mass;
        var speed = centre.Length();
        if (speed <= maxSpeed || speed <= 1e-6f)
            return;
        var cut = centre * (1f - MathF.Max(maxSpeed, 0f) / speed);
        foreach (var body in ragdoll.RigidBodies)
        {
            if (body.IsAlive && !body.IsKinematic)
                body.Velocity -= cut;
        }
    }

    private void ThrowProp(RigidBody prop)
    {
        var d = prop.Transform.Position - Tip.Position;
        d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        prop.AddForce(PropThrowImpulse * d, ForceMode.Impulse);
        SoundManager.Instance?.PlayRandomSound(PropThrowSounds);
    }

    /// <summary>Abandons a touch: nothing is held any more and the rope comes back after 0.6 s.</summary>
    public virtual void EngDragWithDelay()
    {
        draggingIndicator = null;
        dragging = null;
        stretchyStick?.RetractStick(AbandonRetractSeconds);
    }

    /// <summary>Miss feedback: a puff of dust lifted off the surface and a light tap; none on a trigger.</summary>
    public void PlayGroundHitParticle(RaycastHit hit)
    {
        if (hit.Collider.IsTrigger)
            return;
        EffectsManager.Instance?.PlayParticleGround(hit.Point + hit.Normal * GroundParticleLift);
        VibrationManager.Instance?.PlayHaptics(HapticKind.LightImpact);
    }

    public void DisableOnboardingTutorial()
    {
        var played = UserPrefs.LevelsPlayed;
        if (played == 0)
            TutorialOnboarding.StopTapTutorial.Raise();
        else if (played == 1)
            TutorialOnboarding.StopDragTutorial.Raise();
    }

    protected bool TryCast(Vector2 screenPoint, out RaycastHit hit) => TryCast(screenPoint, RaycastMask, out hit);

    /// <summary>The touch ray: a bone or a prop under the finger first, else a character's hit box in front of whatever it met.</summary>
    protected bool TryTouch(Vector2 screenPoint, out RaycastHit hit)
    {
        var found = TryCast(screenPoint, RaycastMask, out hit);
        if (HitBoxMask == 0 || (found && (hit.SceneObject.CompareTag("Prop") || BoneHandle.Find(hit.SceneObject) is not null)))
            return found;
        if (TryCast(screenPoint, RaycastMask | HitBoxMask, out var box) && box.SceneObject.GetComponent<HitDetector>() is not null)
        {
            hit = box;
            return true;
        }
        return found;
    }

    private bool TryCast(Vector2 screenPoint, int mask, out RaycastHit hit)
    {
        hit = default;
        return _camera is not null && Physics.Raycast(_camera.ScreenPointToRay(screenPoint), RayLength, mask, out hit);
    }
}
