using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Content;

namespace Knockabout.Game.Tests.Content;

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
        Assert.Equal(files.Order(), catalogue.Sequence.levels.Select(n => n.ToString()).Order());
    }
}
