/*
 * Checks that the console log sink writes information unprefixed to its first writer and warnings
 * and errors, with a level prefix, to its second, leaving the other writer empty each time.
 */
using Knockabout.Desktop.Diagnostics;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop.Tests.Diagnostics;

public sealed class ConsoleLogSinkTests
{
    [Theory]
    [InlineData(LogLevel.Info, "Scene Gameplay loaded.", "")]
    [InlineData(LogLevel.Warning, "", "warning: Scene Gameplay loaded.")]
    [InlineData(LogLevel.Error, "", "error: Scene Gameplay loaded.")]
    public void Write_Level_InfoToOutputOthersToError(LogLevel level, string expectedOut, string expectedErr)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        new ConsoleLogSink(stdout, stderr).Write(level, "Scene Gameplay loaded.");
        // Trimming the end drops the platform's line ending.
        Assert.Equal(expectedOut, stdout.ToString().TrimEnd());
        Assert.Equal(expectedErr, stderr.ToString().TrimEnd());
    }
}
