using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>
/// The fist at the end of the punching arm. Its body, tagged "Hit", chases the arm's tip every
/// physics step and hands what it touches to the arm's <see cref="HitController"/>; the visible
/// fist sits exactly on the tip every frame. The stretching part cannot carry the collider itself:
/// a collider keeps the size it was built with.
/// </summary>
public sealed class PunchFist : Behaviour
{
    /// <summary>Farther than this from the tip (a level loaded, the rig set down elsewhere) the body jumps there instead of flying.</summary>
    public const float JumpDistance = 3f;

    public HitController? controller;

    /// <summary>The tip in the stretching part's local space.</summary>
    public Vector3 tipLocal;

    /// <summary>The visible fist; put on the tip after the stretch has moved.</summary>
    public Transform? visual;

    private RigidBody? _body;

    protected override void Awake() => _body = GetComponent<RigidBody>();

    /// <summary>The tip of the arm in world space, at the arm's current stretch.</summary>
    public Vector3 Tip => controller?.ObjToScale is { } stretch ? stretch.TransformPoint(tipLocal) : Transform.Position;

    private Quaternion Aim => controller?.Transform.Rotation ?? Transform.Rotation;

    protected override void FixedUpdate()
    {
        if (_body is null || !_body.IsInWorld)
            return;
        var tip = Tip;
        if (Vector3.Distance(_body.Position, tip) > JumpDistance)
        {
            _body.Position = tip;
            _body.Rotation = Aim;
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
            return;
        }
        _body.MoveTowards(tip, 1f);
        _body.RotateTowards(Aim, 1f);
    }

    protected override void LateUpdate()
    {
        if (visual is null)
            return;
        visual.Position = Tip;
        visual.Rotation = Aim;
    }

    protected override void OnCollisionEnter(Collision collision) => controller?.OnArmContact(collision);
}
