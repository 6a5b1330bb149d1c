/*
 * Checks that FontSet reads the ratio of line height to em size from a font file, and gives null
 * for a file that is no font.
 */
using Knockabout.Desktop.UI;

namespace Knockabout.Desktop.Tests.UI;

public sealed class FontSetTests
{
    /// <summary>
    /// Climbs from the test's output folder until it meets the solution file, so the result does
    /// not depend on the working directory.
    /// </summary>
    private static string FontsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Knockabout.slnx")))
                return Path.Combine(dir.FullName, "data", "fonts");
        }
        throw new DirectoryNotFoundException("The repository root (Knockabout.slnx) is not above the test folder.");
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void ReadLineToEm_ShippedFont_ReadsAscentPlusDescentOverEm(string file)
    {
        var ratio = FontSet.ReadLineToEm(Path.Combine(FontsFolder(), file));

        // DejaVu Sans: ascender 1901, descender -483, 2048 units per em
        Assert.NotNull(ratio);
        // The descender is negative, so the line is 1901 + 483 = 2384 units high, a ratio of about
        // 1.164.
        Assert.Equal(2384f / 2048f, ratio.Value, 3);
        Assert.True(File.Exists(Path.Combine(FontsFolder(), "LICENSE")));
    }

    [Fact]
    public void ReadLineToEm_NotAFont_ReturnsNull()
    {
        // The random name keeps test runs at the same time from sharing a file, and the finally
        // block deletes it even when the assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, [0, 1, 0, 0, 0, 200, 1, 2, 3]);
        try
        {
            Assert.Null(FontSet.ReadLineToEm(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
