/*
 * Checks which addresses SystemUrlOpener agrees to open and how it would start the opener for
 * them. TryValidate gives either a normalised Uri or a reason, Open logs that reason when it
 * refuses, and StartInfo turns an accepted Uri into process arguments. No test here launches a
 * browser.
 */
using Knockabout.Desktop.Platform;

namespace Knockabout.Desktop.Tests.Platform;

public sealed class SystemUrlOpenerTests
{
    /// <summary>
    /// Normalising adds the missing root slash and lower-cases scheme and host, while path, query,
    /// fragment and existing escapes stay as given.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a?b=c&d=e#top", "https://example.com/a?b=c&d=e#top")]
    [InlineData("https://example.com/a%20b", "https://example.com/a%20b")]
    public void TryValidate_WebAddress_AcceptedAndNormalised(string url, string expected)
    {
        // The refusal reason doubles as the assertion message, so a failing case says why.
        Assert.True(SystemUrlOpener.TryValidate(url, out var uri, out var reason), reason);
        Assert.Equal(expected, uri.AbsoluteUri);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("privacy.html")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("--help")]
    [InlineData("https://example.com/a b")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("http://")]
    [InlineData("\\\\server\\share")]
    public void TryValidate_AnythingButAnAbsoluteWebAddress_Refused(string? url)
    {
        Assert.False(SystemUrlOpener.TryValidate(url, out var uri, out var reason));
        Assert.Null(uri);
        Assert.NotEmpty(reason);
    }

    /// <summary>
    /// The prefix has 20 characters, so this address is MaxLength + 20 long and otherwise well
    /// formed.
    /// </summary>
    [Fact]
    public void TryValidate_OverlongAddress_Refused()
        => Assert.False(SystemUrlOpener.TryValidate("https://example.com/" + new string('a', SystemUrlOpener.MaxLength), out _, out _));

    [Fact]
    public void Open_RefusedAddress_LogsWhyAndStartsNothing()
    {
        using var log = Engine.Diagnostics.Log.Capture();

        Assert.False(SystemUrlOpener.Open("ftp://example.com/x"));

        // Assert.Single also returns the only warning, which must name both the address and the
        // rule it broke.
        var line = Assert.Single(log.Warnings);
        Assert.Contains("ftp://example.com/x", line);
        Assert.Contains("only http and https", line);
    }

    [Fact]
    public void StartInfo_PassesTheAddressAsOneArgumentWithoutAShell()
    {
        // The semicolon and $( ) would mean something to a shell; here they must stay inside one
        // argument.
        Assert.True(SystemUrlOpener.TryValidate("https://example.com/?q=a;rm%20-rf&x=$(id)", out var uri, out _));

        var start = SystemUrlOpener.StartInfo(uri);

        Assert.False(start.UseShellExecute);
        Assert.Equal([uri.AbsoluteUri], start.ArgumentList);
        Assert.Empty(start.Arguments);
    }
}
