/*
 * Carries the body settings that PropBuilder.AddPhysics copies onto a RigidBody.
 */
namespace Knockabout.Game.Content;

public sealed record RigidBodyRecord(float Mass, bool IsKinematic, bool UseGravity);
