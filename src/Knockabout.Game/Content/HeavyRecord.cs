/*
 * Fixes the kind to Heavy and adds its tilt angle.
 */
using System.Numerics;

namespace Knockabout.Game.Content;

public sealed record HeavyRecord(Vector3 TiltAngle) : InteractableRecord(InteractableKind.Heavy);
