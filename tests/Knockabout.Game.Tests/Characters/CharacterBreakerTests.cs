/*
 * Checks that a breaker tears off the limbs it is given and lets the rest of the body fall.
 */
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class CharacterBreakerTests : GameTestBase
{
    [Fact]
    public void DismemberAllBones_TearsOffTheListedLimbsAndTheBodyDrops()
    {
        CharacterTemplates.Register(Runtime.Templates);
        var person = Runtime.Templates.Spawn(CharacterTemplates.Man);
        Tick();
        var ragdoll = person.GetComponent<RagdollAnimator>()!;
        var breaker = person.AddComponent<CharacterBreaker>();
        breaker.boneID = [BoneId.LeftUpperArm, BoneId.RightUpperLeg];

        breaker.DismemberAllBones();
        Tick(30);

        // Only the left upper arm and right upper leg are listed, so the lower arm, hand and foot
        // show that everything further down the limb goes too.
        foreach (var bone in new[] { BoneId.LeftUpperArm, BoneId.LeftLowerArm, BoneId.LeftHand, BoneId.RightUpperLeg, BoneId.RightFoot })
            Assert.True(ragdoll.GetBone(bone)!.IsDetached, $"{bone} still on");
        Assert.False(ragdoll.GetBone(BoneId.RightUpperArm)!.IsDetached);
        Assert.True(ragdoll.IsFalling);
        // With any anchor spring left, the body would still be held up instead of dropping.
        Assert.Equal(0f, ragdoll.AnchorSpring);
        Assert.All(ragdoll.RigidBodies, b => Assert.True(float.IsFinite(b.Position.X)));
    }
}
