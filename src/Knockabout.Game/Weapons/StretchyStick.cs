using System.Collections;
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A rope weapon's rope: aims the gun at a world point, stretches the stick there with a short
/// tween, keeps its far end on a moving point while dragging, and on retraction hides the stick,
/// shows the idle dressing and swings the gun back to rest. Plays the rope's sounds.
/// </summary>
public class StretchyStick : Behaviour
{
    public const float DeployTweenSeconds = 0.15f;
    public const float ResetTweenSeconds = 0.1f;

    /// <summary>The delay at or below which a retraction hides the stick at once (compared in double precision).</summary>
    public const double ImmediateHideDelay = 0.1;

    /// <summary>The kind of the rope that started last; hit areas without a kind of their own read it.</summary>
    public static RopeType currentRope;

    public RopeData ropeData = new();

    public Transform? gunTransform;
    public Transform? stickTransform;

    protected RopeData? _currentRope;
    protected Vector3 _endPoint;
    protected Vector3 gunInitialPosition;
    protected Vector3 gunInitialRotation;
    protected bool _isDeployed;
    protected Routine? retractRoutine;
    protected Tween? resetPositionTween;
    protected Tween? resetRotationTween;

    private Tween? _deployTween;

    public bool IsDeployed => _isDeployed;

    public Vector3 EndPoint => _endPoint;

    protected override void Start()
    {
        _currentRope = SetupStick();
        currentRope = ropeData.ropeType;
        if (gunTransform is not null)
        {
            gunInitialPosition = gunTransform.LocalPosition;
            gunInitialRotation = gunTransform.LocalEulerAngles;
        }
        EventManager.HitEnablerEvents.Init.Raise(ropeData.ropeType);
    }

    protected override void OnDisable()
    {
        // Put away while out (a failed level, a weapon switch): the routine that would have pulled
        // the rope in stops with the object, so pull it in now rather than keep a stale rope and hum.
        if (!_isDeployed && retractRoutine is null)
            return;
        StopRetractRoutine();
        _deployTween?.Kill();
        HideStick();
        if (gunTransform is { IsAlive: true })
        {
            gunTransform.LocalPosition = gunInitialPosition;
            gunTransform.LocalEulerAngles = gunInitialRotation;
        }
        if (_currentRope?.ropeType is RopeType.SpiderWeb or RopeType.Electric)
            SoundManager.Instance?.StopSound();
        _isDeployed = false;
    }

    public RopeData SetupStick()
    {
        ropeData.ActivateRope();
        gunTransform = ropeData.ropeWeapon;
        stickTransform = ropeData.ropeStick;
        return ropeData;
    }

    /// <summary>Sends the rope to <paramref name="end"/>.</summary>
    public virtual void DeployStick(Vector3 end)
    {
        StopRetractRoutine();
        ropeData.DeActivateIdleObjects();
        stickTransform?.SceneObject.SetActive(true);
        _endPoint = end;
        if (stickTransform is not null)
        {
            var w = ropeData.stickWidth;
            var length = Vector3.Distance(StretchPoint, end);
            _deployTween?.Kill();
            stickTransform.LocalScale = new Vector3(w, w, 2f);
            _deployTween = stickTransform.ScaleTo(new Vector3(w, w, length * 0.5f), DeployTweenSeconds);
        }
        AimGun();
        _isDeployed = true;
        PlaySound();
    }

    /// <summary>Moves the far end while the rope is out; nothing when it is in.</summary>
    public virtual void UpdateEndPoint(Vector3 newEnd)
    {
        if (!_isDeployed)
            return;
        _endPoint = newEnd;
        // The length is taken from where the stretch point stood before this re-aiming.
        var length = Vector3.Distance(StretchPoint, newEnd);
        AimGun();
        if (stickTransform is not null)
        {
            _deployTween?.Kill();
            var w = ropeData.stickWidth;
            stickTransform.LocalScale = new Vector3(w, w, length * 0.5f);
        }
    }

    /// <summary>Pulls the rope back after <paramref name="delay"/> seconds of game time.</summary>
    public virtual void RetractStick(float delay)
    {
        StopRetractRoutine();
        // Widened on purpose: the float 0.1 is a hair above the double 0.1 and waits for the routine.
        if ((double)delay <= ImmediateHideDelay)
            HideStick();
        retractRoutine = StartRoutine(RetractStickRoutine(delay));
    }

    public Vector3 GetGunPosition() => gunTransform?.Position ?? Transform.Position;

    public void PlaySound()
    {
        if (SoundManager.Instance is not { } sound || _currentRope is not { } rope)
            return;
        switch (rope.ropeType)
        {
            case RopeType.Candy:
            case RopeType.Whip:
                sound.PlaySoundOneShot(rope.weaponHitSound, 1f);
                break;
            case RopeType.SpiderWeb:
                sound.PlaySound(rope.weaponHitSound, 1f);
                break;
            case RopeType.Electric:
                sound.PlaySoundOneShot(rope.weaponHitSound, 1f);
                sound.PlaySound(rope.weaponLoopSound, 1f);
                break;
        }
    }

    public void StopRetractRoutine()
    {
        if (retractRoutine is null)
            return;
        StopRoutine(retractRoutine);
        retractRoutine = null;
        resetPositionTween?.Kill();
        resetRotationTween?.Kill();
        resetPositionTween = null;
        resetRotationTween = null;
    }

    public IEnumerator RetractStickRoutine(float delay)
    {
        if (gunTransform is not null)
        {
            resetPositionTween = gunTransform.LocalMoveTo(gunInitialPosition, ResetTweenSeconds).SetDelay(delay);
            resetRotationTween = gunTransform.LocalRotateTo(gunInitialRotation, ResetTweenSeconds).SetDelay(delay + ResetTweenSeconds);
        }
        if (stickTransform is not null)
        {
            _deployTween?.Kill();
            var w = ropeData.stickWidth;
            _deployTween = stickTransform.ScaleTo(new Vector3(w, w, 0f), ResetTweenSeconds).SetDelay(delay);
        }
        yield return new WaitForSeconds(delay / 1.2f);
        SoundManager.Instance?.StopSound();
        HideStick();
        _isDeployed = false;
    }

    protected Vector3 StretchPoint => ropeData.stickStretchPoint?.Position ?? GetGunPosition();

    private void HideStick()
    {
        stickTransform?.SceneObject.SetActive(false);
        ropeData.ActivateIdleObjects();
    }

    /// <summary>The gun's forward points from the end point back to its stretch point.</summary>
    private void AimGun()
    {
        if (gunTransform is null)
            return;
        var back = StretchPoint - _endPoint;
        gunTransform.Rotation = back.LengthSquared() < 1e-12f ? Quaternion.Identity : MathUtil.LookRotation(Vector3.Normalize(back), Vector3.UnitY);
    }

    static StretchyStick() => RuntimeStatics.Register(() => currentRope = RopeType.None);
}
