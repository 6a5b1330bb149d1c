/*
 * Checks the shipped levels as data, then the place of a carried prop in a spawned level. The
 * first class runs the level check over the content folder and compares the level files with the
 * play sequence. The second writes a small level as JSON, spawns it and looks for the prop under
 * the character's hand bone. Both capture the log, since a warning alone is enough to fail them.
 */
using Knockabout.Engine;

namespace Knockabout.Game.Tests;

/// <summary>The shipped level files and sequence, as the game and <c>--check-levels</c> read them.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ShippedContentTests
{
    [Fact]
    public void ShippedLevels_PassTheLevelCheck_AndTheSequencePlaysEveryFile()
    {
        var folder = LevelCatalogue.DefaultContentFolder;
        int exit;
        string[] errors, warnings;
        using (var capture = Log.Capture())
        {
            exit = LevelCheck.Run(folder);
            // The messages are copied out while the capture is still open, to be used after it is
            // disposed.
            errors = capture.Errors.ToArray();
            warnings = capture.Warnings.ToArray();
        }

        Assert.True(exit == 0, string.Join("\n", errors));
        // A bone a prop cannot find, a duplicate entry or a level file the sequence never plays all warn.
        Assert.True(warnings.Length == 0, string.Join("\n", warnings));

        var catalogue = LevelCatalogue.Load(folder);
        var files = catalogue.Levels.Select(l => l.Name).ToHashSet();
        Assert.NotNull(catalogue.Sequence);
        Assert.All(catalogue.Sequence!.levels, name => Assert.Contains(name.ToString(), files));
        // Sorting both sides leaves the play order free but not the count. For files A and B the
        // sequence B, A passes, while A, B, B fails because files is a set and the sequence is
        // not.
        Assert.Equal(files.Order(), catalogue.Sequence.levels.Select(n => n.ToString()).Order());
    }
}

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
        // With two dollar signs single braces are plain JSON and only double ones insert a value.
        // The flag is spelled out because a C# bool would print as "True", which JSON does not
        // accept.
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
            // Spawning may take several frames, so it gets up to 30, all inside the capture so
            // that late warnings count too.
            for (var i = 0; i < 30 && !level.IsSpawned; i++)
                Tick();
            warnings = capture.Warnings.ToArray();
        }

        Assert.Empty(warnings);
        var holder = level.stages[0].characterStates.Single();
        var hand = holder.GetComponent<RagdollAnimator>()!.GetBone(BoneId.RightHand)!.Transform;
        var cup = level.Transform.FindDeep("Cup")!;
        // One object sits between the prop and the bone, so the bone is the cup's grandparent.
        Assert.Same(hand, cup.Parent!.Parent);
    }
}
