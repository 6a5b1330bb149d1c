using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Internal;

namespace Knockabout.Engine.Ragdoll;

public partial class RagdollAnimator
{
    // How much the anchor spring can push and turn, in multiples of the body's weight (and weight × 1 m).
    private const float AnchorForceFactor = 4f;
    private const float AnchorTorqueFactor = 1.5f;

    // While the pose lowers the hips (sitting, kneeling, lying down) the spring pushes down with at
    // most this much: harder, it wedges the legs against the ground before they can fold, and the
    // body ends in a half squat above its pose.
    private const float AnchorLowerFactor = 0.6f;

    private bool Simulating => IsBuilt && !IsDestroyed && SceneObject is { ActiveInHierarchy: true, PendingDestroy: false };

    void IPhysicsStepListener.BeforeStep(float dt)
    {
        if (!Simulating)
            return;
        StepFades(dt);
        StepTimers(dt);
        if (!EnsureJoints())
            return;
        if (!_holding)
        {
            // The world-space pose feeds the anchor (animated mode) and the display blend; a limp
            // body shown as simulated needs neither.
            if (Mode == RagdollMode.Animated || _blend < 1f)
                ComputeTargets();
            DriveMuscles();
        }
        StepImpacts(dt);
    }

    void IPhysicsStepListener.AfterStep(float dt)
    {
        if (!Simulating || _holding || Mode != RagdollMode.Falling || !RootFollowsPelvis)
            return;
        var pelvis = _states[0];
        if (pelvis.Handle.IsDetached || pelvis.Handle.Body.Body is not { } body || !body.IsActive)
            return;
        var root = Transform;
        var rotation = root.Rotation;
        var pivot = pelvis.Handle.Body.Position;
        var bindOffset = Vector3.Transform(pelvis.Layout.Position * root.LossyScale, rotation);
        var wanted = pivot - bindOffset;
        if (Vector3.DistanceSquared(wanted, root.Position) < 1e-8f)
            return;
        root.Position = wanted;
        // The bones are children of the root: put every one back where its body last left it
        // (those awake get their new pose written next anyway).
        foreach (var s in _states)
        {
            if (!s.Handle.Body.WritesItsTransform)
                s.Handle.Body.RestoreWrittenPose();
        }
    }

    void IPhysicsStepListener.AfterWrite(float dt)
    {
        if (!Simulating || _holding || _blend >= 1f)
            return;
        foreach (var s in _states)
        {
            if (s.Handle.IsDetached)
                continue;
            var t = s.Handle.Transform;
            var position = Vector3.Lerp(s.TargetPivot, t.Position, _blend);
            var rotation = Quaternion.Slerp(s.TargetRotation, t.Rotation, _blend);
            s.Handle.Body.WritePose(position, rotation);
        }
    }

    /// <summary>The animated pose in world space, parents before children.</summary>
    private void ComputeTargets()
    {
        var pose = PoseSource?.Pose ?? _bindPose;
        var root = Transform;
        var rootRotation = root.Rotation;
        var scale = root.LossyScale;
        for (var i = 0; i < _states.Length; i++)
        {
            var s = _states[i];
            var local = SafeRotation(pose[s.Layout.Bone]);
            if (s.ParentIndex < 0)
            {
                s.TargetRotation = Quaternion.Normalize(rootRotation * SafeRotation(pose.PelvisRotation) * local);
                var offset = pose.PelvisOffset;
                s.TargetPivot = root.TransformPoint(s.Layout.Position + (MathUtil.IsFinite(offset) ? offset : Vector3.Zero));
                continue;
            }
            var parent = _states[s.ParentIndex];
            s.TargetRotation = Quaternion.Normalize(parent.TargetRotation * local);
            s.TargetPivot = parent.TargetPivot + Vector3.Transform((s.Layout.Position - parent.Layout.Position) * scale, parent.TargetRotation);
        }
    }

    private static Quaternion SafeRotation(Quaternion q)
    {
        var l = q.LengthSquared();
        return l > 1e-8f && float.IsFinite(l) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private void DriveMuscles()
    {
        var pose = PoseSource?.Pose ?? _bindPose;
        var power = EffectiveMusclePower;
        var limb = Mode == RagdollMode.Falling ? power * Math.Clamp(FallingMuscleScale, 0f, 1f) : power;
        var sleeping = _states[0].Handle.Body.IsSleeping;
        var wake = false;
        foreach (var s in _states)
        {
            if (s.Muscle is not { } muscle)
                continue;
            // A falling body's legs give way; the rest keeps a little tone.
            var strength = s.Detached || (Mode == RagdollMode.Falling && s.IsLeg) ? 0f : limb;
            if (strength <= 1e-3f)
            {
                if (s.MuscleOn)
                    s.SetMuscle(false);
                continue;
            }
            if (!s.MuscleOn)
            {
                s.SetMuscle(true);
                wake = true;
            }
            var target = SafeRotation(pose[s.Bone]);
            // Servo setters keep the island awake: only touch them when something changed.
            if (target != s.LastTarget)
            {
                if (sleeping && MathUtil.Angle(s.LastTarget, target) > 0.5f)
                    wake = true;
                s.LastTarget = target;
                muscle.TargetRelativeOrientation = target.ToJ();
            }
            // Strength hardly changes above a fifth of the budget, so the power is applied squared.
            var torque = s.Budget * MuscleStrength * strength * strength;
            if (torque != s.LastTorque)
            {
                s.LastTorque = torque;
                muscle.MaximumTorque = torque;
            }
        }

        var anchor = Mode == RagdollMode.Animated && !_states[0].Handle.IsDetached ? _anchorSpring * power : 0f;
        if (_anchorLinear is { } linear && _anchorAngular is { } angular)
        {
            if (anchor <= 1e-3f)
            {
                if (linear.IsEnabled)
                    linear.IsEnabled = false;
                if (angular.IsEnabled)
                    angular.IsEnabled = false;
            }
            else
            {
                if (!linear.IsEnabled)
                {
                    linear.IsEnabled = true;
                    angular.IsEnabled = true;
                    wake = true;
                }
                var pelvis = _states[0];
                var com = pelvis.TargetPivot + Vector3.Transform(pelvis.Handle.Body.CenterOfMassLocal, pelvis.TargetRotation);
                if (sleeping && Vector3.DistanceSquared(com, pelvis.Handle.Body.WorldCenterOfMass) > 1e-4f)
                    wake = true;
                linear.TargetPosition = com.ToJ();
                angular.TargetRelativeOrientation = pelvis.TargetRotation.ToJ();
                var weight = _layout!.TotalMass * Gravity;
                var lowering = com.Y < pelvis.Handle.Body.WorldCenterOfMass.Y - 0.02f;
                linear.MaximumForce = weight * (lowering ? AnchorLowerFactor : AnchorForceFactor) * anchor;
                angular.MaximumTorque = weight * AnchorTorqueFactor * anchor;
            }
        }
        if (wake && sleeping)
        {
            foreach (var b in _bodies)
                b.WakeUp();
        }
    }
}
