using Knockabout.Engine.Haptics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Audio;
using Knockabout.Game.Effects;
using Knockabout.Game.Events;
using Knockabout.Game.Props;

namespace Knockabout.Game.Characters;

/// <summary>
/// The punching arm: fired, it stretches <see cref="ObjToScale"/> along its length; the first
/// thing its contact collider meets (the ground, a prop or a character) stops the stretch and
/// pulls it back. A character struck takes one hit and, on its last point, is thrown. One strike
/// damages at most one character.
/// </summary>
public sealed class HitController : Behaviour
{
    /// <summary>How far the arm stretches: its length at rest times this.</summary>
    public const float StretchedScale = 15f;
    public const float RestScale = 1f;
    public const float LookAtSeconds = 1.5f;
    public const string GroundTag = "Ground";

    public static readonly ClipType[] PunchSounds = [ClipType.PunchSound, ClipType.Hit1, ClipType.Hit2, ClipType.Hit3];
    public static readonly ClipType[] ReactionSounds = [ClipType.Ouch, ClipType.Impact3, ClipType.Impact5, ClipType.Wheee];

    /// <summary>Speed of the stretch and of the retraction, in units of scale a second.</summary>
    public float animationSpeed = 30f;

    /// <summary>A strike is under way (stretching or retracting).</summary>
    public bool isAnimationPlaying;

    /// <summary>The arm's contact collider.</summary>
    public BoxCollider? boxCollider;

    /// <summary>Where dust appears.</summary>
    public Transform? particlePos;

    public Ease startEase = Ease.Linear;
    public Ease endEase = Ease.OutQuad;

    /// <summary>The arm's local position, taken on its first frame.</summary>
    public System.Numerics.Vector3 InitPos;

    /// <summary>The part that stretches along its local z axis.</summary>
    public Transform? ObjToScale;

    /// <summary>This strike has already hit a character.</summary>
    public bool isCollisionDone;

    /// <summary>Template of the dust on ground and prop contacts.</summary>
    public string particleDust = EffectsManager.GroundHitTemplate;

    private Tween? _stretch;
    private Tween? _collapse;

    protected override void Start() => InitPos = Transform.LocalPosition;

    /// <summary>Fires the arm.</summary>
    public void ExpandHitAnimation()
    {
        SoundManager.Instance?.PlaySoundOneShot(ClipType.Whoosh, 1f);
        isAnimationPlaying = true;
        if (ObjToScale is null)
        {
            CollapseHitAnimation();
            return;
        }
        _stretch = ObjToScale.ScaleTo(TweenAxis.Z, StretchedScale, animationSpeed).SetSpeedBased().SetEase(startEase).OnComplete(CollapseHitAnimation);
    }

    /// <summary>Starts the retraction; the contact collider is off until the arm is back.</summary>
    public void CollapseHitAnimation()
    {
        _stretch = null;
        if (boxCollider is not null)
            boxCollider.Enabled = false;
        if (ObjToScale is null)
        {
            CollapseAnimationComplete();
            return;
        }
        _collapse = ObjToScale.ScaleTo(TweenAxis.Z, RestScale, animationSpeed).SetSpeedBased().SetEase(endEase).OnComplete(CollapseAnimationComplete);
    }

    /// <summary>The arm is back at rest, ready to fire again.</summary>
    public void CollapseAnimationComplete()
    {
        _collapse = null;
        isCollisionDone = false;
        isAnimationPlaying = false;
        if (boxCollider is not null)
            boxCollider.Enabled = true;
        Transform.LocalPosition = InitPos;
    }

    /// <summary>What the contact collider touched.</summary>
    public void OnArmContact(Collision collision)
    {
        // At rest the arm is not striking: a body or a prop brushing it on the way past is no
        // punch, and must not use up the next strike.
        if (!isAnimationPlaying)
            return;
        if (_stretch is { IsActive: true } stretch)
        {
            stretch.Kill();
            CollapseHitAnimation();
        }
        if (isCollisionDone)
            return;
        var other = collision.OtherObject;
        if (other.CompareTag(GroundTag))
        {
            SpawnDust();
            SoundManager.Instance?.PlaySoundOneShot(ClipType.GroundHit, 1f);
            VibrationManager.Instance?.PlayHaptics(HapticKind.LightImpact);
        }
        else if (other.CompareTag(PropReactions.TagName))
        {
            SpawnDust();
            VibrationManager.Instance?.PlayHaptics(HapticKind.LightImpact);
            other.GetComponent<IInteractable>()?.Interact(other.Transform.Position - Transform.Position);
        }
        else if (other.Layer == GameLayers.RagdollCharacter)
            StrikeCharacter(other);
    }

    private void StrikeCharacter(SceneObject other)
    {
        SoundManager.Instance?.PlayRandomSound(PunchSounds);
        var bone = BoneHandle.Find(other);
        isCollisionDone = true;
        if (bone is null || bone.Ragdoll.GetComponent<CharacterStates>() is not { } states)
            return;
        var root = bone.Ragdoll.Transform;
        if (states.health == 1)
        {
            SoundManager.Instance?.PlayRandomReactionSound(ReactionSounds);
            EventManager.ForceEvents.ApplyForcePunch.Raise(bone, Transform);
        }
        EventManager.HitEvents.OnCharacterHit.Raise(root);
        EventManager.CameraEvents.ShakeCamera.Raise();
        if (bone.Transform.IsAlive && root.IsAlive)
            EffectsManager.Instance?.PlayParticleCharacter(bone.Transform.Position, root);
        EventManager.HitEvents.LookAt.Raise(root, LookAtSeconds);
    }

    /// <summary>A puff of dust where the fist is (not at the contact point), left in the world.</summary>
    private void SpawnDust()
    {
        if (particlePos is null || !Runtime.Templates.TrySpawn(particleDust, null, out var dust))
            return;
        dust.Transform.Position = particlePos.Position;
        dust.SetActive(true);
        dust.GetComponent<ParticleSystem>()?.Play();
    }
}
