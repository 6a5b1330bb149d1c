using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Tests.Content;

/// <summary>In the shipped levels, a seated character has a seat under it and every character rests in its pose.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ShippedPoseSupportTests : GameTestBase
{
    public static TheoryData<string> Levels() => GameFixtures.ShippedLevels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_SeatedCharactersSitOnASeatAndEveryoneRestsInTheirPose(string name)
    {
        GameContent.RegisterAll(Runtime, LevelCatalogue.DefaultContentFolder);
        var level = Runtime.Templates.Spawn(name).GetComponent<Level>()!;
        for (var i = 0; i < 200 && !level.IsSpawned; i++)
            Tick();
        // Two seconds to settle; the resting animations hold still meanwhile.
        foreach (var c in level.stages.SelectMany(s => s.characterStates))
            c.GetComponent<Knockabout.Engine.Animation.Animator>()!.Speed = 0f;
        for (var i = 0; i < 120; i++)
            Tick();

        foreach (var character in level.stages.SelectMany(s => s.characterStates))
        {
            var anim = character.GetComponent<CharacterAnims>()!.anim;
            var ragdoll = character.GetComponent<RagdollAnimator>()!;
            var pelvis = ragdoll.GetBone(BoneId.Pelvis)!.Transform.Position;
            if (PoseSet.Current.Support(anim.ToString()) == PoseSupport.Seat)
            {
                var seated = Physics.Raycast(pelvis, -Vector3.UnitY, out var hit, 0.3f * ragdoll.Transform.LossyScale.Y, ~(1 << GameLayers.RagdollCharacter) & ~(1 << GameLayers.HitBox), hitTriggers: false);
                Assert.True(seated, $"{name}: {character.Name} ({anim}) has no seat under its hips at {pelvis}");
            }
            // A prop's pose is fitted to the level's prop (a bike's pedals): the prop's test, not this one.
            if (PoseSet.Current.Support(anim.ToString()) == PoseSupport.Prop)
                continue;
            var (bone, worst) = ragdoll.Bones.Select(b => (b.BoneId, Distance: Vector3.Distance(b.Transform.Position, ragdoll.GetPosePosition(b.BoneId)))).MaxBy(b => b.Distance);
            Assert.True(worst <= 0.15f * ragdoll.Transform.LossyScale.Y, $"{name}: {character.Name} ({anim}) rests its {bone} {worst:0.00} m from its pose");
        }
    }
}
