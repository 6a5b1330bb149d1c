/*
 * Spawns a level whose one character holds a cup and checks that the cup ends up under the right
 * hand of the ragdoll, with no warning logged. The level is registered from inline JSON, spawned
 * and ticked until ready, once with isInstantiatedLevel false and once with it true.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Tests.Content;

/// <summary>Carried props of characters built by the character builder, whose animator drives only the ragdoll.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CarriedPropTests : GameTestBase
{
    public CarriedPropTests() => GameContent.RegisterTemplates(Runtime);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PropOnABone_HangsOnTheRagdollsBone(bool spawned)
    {
        GameFixtures.RegisterLevel(Runtime, nameof(LevelName.Level1), $$"""
            { "sky": "Type1", "isInstantiatedLevel": {{(spawned ? "true" : "false")}},
              "path": [ { "position": [0, 1.7, -4], "action": "Stop", "stage": 0 }, { "position": [0, 1.7, 4], "action": "Finish" } ],
              "stages": [ { "characters": [ { "name": "Holder", "template": "Man", "position": [0, 0, 2],
                "props": [ { "bone": "RightHand", "object": { "name": "Cup", "shape": "Box", "size": [0.1, 0.1, 0.1] } } ] } ] } ] }
            """);

        string[] warnings;
        Level level;
        using (var capture = Log.Capture())
        {
            level = Runtime.Templates.Spawn(nameof(LevelName.Level1)).GetComponent<Level>()!;
            // Ticking ends as soon as the level reports itself spawned; the cap of 30 keeps a
            // level that never does from hanging the test.
            for (var i = 0; i < 30 && !level.IsSpawned; i++)
                Tick();
            warnings = capture.Warnings.ToArray();
        }

        Assert.Empty(warnings);
        var holder = level.stages[0].characterStates.Single();
        var hand = holder.GetComponent<RagdollAnimator>()!.GetBone(BoneId.RightHand)!.Transform;
        var cup = level.Transform.FindDeep("Cup")!;
        // One object sits between the cup and the bone, hence the grandparent.
        Assert.Same(hand, cup.Parent!.Parent);
    }
}
