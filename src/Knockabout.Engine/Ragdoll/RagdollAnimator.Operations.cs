using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Ragdoll;

public partial class RagdollAnimator
{
    private readonly List<Impact> _impacts = new();
    private readonly List<float> _controllerOffTimers = new();
    private Fade _powerFade;
    private Fade _multiplierFade;

    private struct Impact
    {
        public RigidBody? Body;
        public Vector3 Value;
        public float Duration;
        public float Remaining;
        public float Delay;
        public ForceMode Mode;
    }

    private struct Fade
    {
        public bool Active;
        public float From;
        public float To;
        public float Duration;
        public float Elapsed;
        public float Delay;
        public bool ControllerOffAtEnd;
        public bool Started;
    }

    /// <summary>
    /// Fades <see cref="MusclePower"/> to <paramref name="target"/> over <paramref name="duration"/>
    /// seconds of game time, starting after <paramref name="delay"/>; with
    /// <paramref name="disableAnimationControllerAtEnd"/> the animation controller is switched off when
    /// the fade ends. A new fade replaces a running one.
    /// </summary>
    public void FadeMusclePower(float target, float duration, float delay = 0f, bool disableAnimationControllerAtEnd = false)
    {
        _powerFade = new Fade
        {
            Active = true,
            To = Math.Clamp(float.IsFinite(target) ? target : 0f, 0f, 1f),
            Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f),
            Delay = MathF.Max(0f, float.IsFinite(delay) ? delay : 0f),
            ControllerOffAtEnd = disableAnimationControllerAtEnd,
        };
    }

    /// <summary>Fades <see cref="MuscleMultiplier"/> to <paramref name="target"/> over <paramref name="duration"/> seconds after <paramref name="delay"/>.</summary>
    public void FadeMuscleMultiplier(float target, float duration, float delay = 0f)
    {
        _multiplierFade = new Fade
        {
            Active = true,
            To = Math.Clamp(float.IsFinite(target) ? target : 0f, 0f, 4f),
            Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f),
            Delay = MathF.Max(0f, float.IsFinite(delay) ? delay : 0f),
        };
    }

    /// <summary>
    /// An impact on one body: <paramref name="value"/> applied in <paramref name="mode"/> spread evenly
    /// over <paramref name="duration"/> seconds of fixed steps (all at once for 0), starting after
    /// <paramref name="delay"/>. An impulse or velocity change adds up to <paramref name="value"/> in
    /// total; a force or acceleration acts at that strength for the whole duration.
    /// </summary>
    public void AddImpact(RigidBody body, Vector3 value, float duration, ForceMode mode = ForceMode.Impulse, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(body);
        QueueImpact(body, value, duration, mode, delay);
    }

    /// <summary>The same impact on every bone body of the ragdoll.</summary>
    public void AddImpactToAll(Vector3 value, float duration, ForceMode mode = ForceMode.Impulse, float delay = 0f)
        => QueueImpact(null, value, duration, mode, delay);

    private void QueueImpact(RigidBody? body, Vector3 value, float duration, ForceMode mode, float delay)
    {
        if (!MathUtil.IsFinite(value))
        {
            Log.Warning($"Impact on '{Name}' ignored: {value} is not finite.");
            return;
        }
        var d = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
        _impacts.Add(new Impact
        {
            Body = body,
            Value = value,
            Duration = d,
            Remaining = d,
            Delay = MathF.Max(0f, float.IsFinite(delay) ? delay : 0f),
            Mode = mode,
        });
    }

    /// <summary>
    /// Knocks the body over: switches to falling mode and, over <paramref name="duration"/>, gives
    /// the whole body an even velocity change adding up to an impulse of
    /// normalise(<paramref name="direction"/>) × <paramref name="power"/> × <paramref name="bodyPushPower"/>,
    /// and the optional <paramref name="bone"/> a further impulse of direction × power.
    /// </summary>
    public void ApplyFallImpact(Vector3 direction, float power, float duration, float bodyPushPower = 1f, BoneId? bone = null)
    {
        if (!IsBuilt)
            return;
        SwitchToFalling();
        if (!MathUtil.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !float.IsFinite(power))
            return;
        var d = Vector3.Normalize(direction);
        if (float.IsFinite(bodyPushPower) && bodyPushPower != 0f)
            AddImpactToAll(d * (power * bodyPushPower / _layout!.TotalMass), duration, ForceMode.VelocityChange);
        if (bone is { } id && GetBone(id) is { } handle)
            AddImpact(handle.Body, d * power, duration, ForceMode.Impulse);
    }

    /// <summary>Switches the animation controller (the pose source behaviour) off after <paramref name="delay"/> seconds of game time.</summary>
    public void DisableAnimationControllerAfter(float delay)
    {
        var d = MathF.Max(0f, float.IsFinite(delay) ? delay : 0f);
        if (d <= 0f)
        {
            DisableAnimationController();
            return;
        }
        _controllerOffTimers.Add(d);
    }

    public void DisableAnimationController()
    {
        if (AnimationController is { } controller && controller.IsAlive)
            controller.Enabled = false;
    }

    /// <summary>
    /// Tears <paramref name="bone"/> (with its children) off the body: its joint to the parent goes
    /// and the torn-off part goes limp. False when the ragdoll has no such bone, the bone is the
    /// pelvis or it is already off.
    /// </summary>
    public bool Dismember(BoneId bone, DismemberMode mode = DismemberMode.Limb)
    {
        var index = IndexOf(bone);
        if (index <= 0 || _states[index].Handle.IsDetached)
            return false;
        var system = Runtime.GetSystem<PhysicsSystem>();
        for (var i = 0; i < _states.Length; i++)
        {
            if (i != index && !IsDescendant(i, index))
                continue;
            var s = _states[i];
            s.Handle.IsDetached = true;
            s.Detached = true;
            if (i == index || mode == DismemberMode.Scatter)
            {
                s.Cut = true;
                RemoveJointsOf(system.IsWorldGone ? null : system.World, s);
            }
            else if (s.Muscle is not null)
                s.SetMuscle(false);
            s.Handle.Body.WakeUp();
        }
        return true;
    }

    private void StepFades(float dt)
    {
        if (Advance(ref _powerFade, _musclePower, dt, out var power))
        {
            MusclePower = power;
            if (!_powerFade.Active && _powerFade.ControllerOffAtEnd)
                DisableAnimationController();
        }
        if (Advance(ref _multiplierFade, _muscleMultiplier, dt, out var multiplier))
            MuscleMultiplier = multiplier;
    }

    /// <summary>Steps a fade; true with the new value when it changed the value this step.</summary>
    private static bool Advance(ref Fade fade, float current, float dt, out float value)
    {
        value = current;
        if (!fade.Active)
            return false;
        if (fade.Delay > 0f)
        {
            fade.Delay -= dt;
            if (fade.Delay > 1e-6f)
                return false;
            dt = -fade.Delay;
            fade.Delay = 0f;
        }
        if (!fade.Started)
        {
            fade.Started = true;
            fade.From = current;
        }
        fade.Elapsed += dt;
        var t = fade.Duration <= 0f ? 1f : Math.Clamp(fade.Elapsed / fade.Duration, 0f, 1f);
        value = fade.From + (fade.To - fade.From) * t;
        if (t >= 1f - 1e-6f)
        {
            value = fade.To;
            fade.Active = false;
        }
        return true;
    }

    private void StepTimers(float dt)
    {
        for (var i = _controllerOffTimers.Count - 1; i >= 0; i--)
        {
            var left = _controllerOffTimers[i] - dt;
            if (left <= 1e-6f)
            {
                _controllerOffTimers.RemoveAt(i);
                DisableAnimationController();
            }
            else
                _controllerOffTimers[i] = left;
        }
    }

    private void StepImpacts(float dt)
    {
        for (var i = 0; i < _impacts.Count; i++)
        {
            var impact = _impacts[i];
            if (impact.Delay > 1e-6f)
            {
                impact.Delay -= dt;
                _impacts[i] = impact;
                continue;
            }
            Vector3 value;
            if (impact.Mode is ForceMode.Impulse or ForceMode.VelocityChange)
            {
                var share = impact.Duration <= 0f ? 1f : MathF.Min(dt, impact.Remaining) / impact.Duration;
                value = impact.Value * share;
            }
            else
                value = impact.Value;
            if (impact.Body is { } body)
            {
                if (body.IsAlive)
                    body.AddForce(value, impact.Mode);
            }
            else
            {
                foreach (var b in _bodies)
                {
                    if (b.IsAlive)
                        b.AddForce(value, impact.Mode);
                }
            }
            impact.Remaining -= dt;
            _impacts[i] = impact;
        }
        _impacts.RemoveAll(static x => x.Delay <= 1e-6f && x.Remaining <= 1e-6f);
    }
}
