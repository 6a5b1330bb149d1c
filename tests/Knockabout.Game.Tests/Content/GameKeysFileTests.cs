/*
 * Checks how GameKeysFile reads and validates the file of service identifiers. Most tests take the
 * shipped text, change a single entry through With and read the result, so a reported fault can be
 * traced to that change. The shipped file must therefore be free of faults itself, or the tests
 * that expect exactly one error fail. The last test reads a folder that has no such file.
 */
using System.Text.Json.Nodes;
using Knockabout.Game.Content;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Content;

public sealed class GameKeysFileTests
{
    private static readonly string s_shipped = File.ReadAllText(Path.Combine(LevelCatalogue.DefaultContentFolder, GameKeysFile.FileName));

    /// <summary>The shipped file with <paramref name="key"/> set to <paramref name="value"/> (removed when null).</summary>
    private static string With(string key, JsonNode? value, bool remove = false)
    {
        // System.Text.Json rejects comments unless told to skip them; skipped ones are gone from
        // the text that With returns.
        var root = JsonNode.Parse(s_shipped, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // Only the flag removes the key. A null value without it would be written as a JSON null,
        // which is a different input.
        if (remove)
            root.Remove(key);
        else
            root[key] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// Each row breaks the form in one way: upper case, one digit short (15 of 16, 31 of 32), a "g"
    /// among 40 hexadecimal digits, nothing at all, "~" and "/" exchanged, or an address with a
    /// wrong scheme, a space or no scheme.
    /// </summary>
    [Theory]
    [InlineData("Max_Playstore_BannerAdKey", "0A1B2C3D4E5F6071", "16 lowercase hexadecimal digits")]
    [InlineData("Max_Playstore_MRecKey", "0a1b2c3d4e5f607", "16 lowercase hexadecimal digits")]
    [InlineData("GA_Playstore_GameKey", "00112233445566778899aabbccddeef", "32 lowercase hexadecimal digits")]
    [InlineData("GA_Playstore_SecretKey", "0011223344556677889900aabbccddeeff00112g", "40 lowercase hexadecimal digits")]
    [InlineData("SOLARENGINE_APPKEY_ANDROID", "", "16 lowercase hexadecimal digits")]
    [InlineData("Admob_Playstore_AppOpenAdKey", "ca-app-pub-0000000000000000~0000000000", "\"/\", 10 digits")]
    [InlineData("Admob_Playstore_AppId", "ca-app-pub-0000000000000000/0000000000", "\"~\", 10 digits")]
    [InlineData("iAdID_Android_Test", "ca-app-pub-394025609994254/1033173712", "\"/\", 10 digits")]
    [InlineData("PrivacyLink", "javascript:alert(1)", "http or https")]
    [InlineData("PrivacyLink_Vell", "file:///etc/passwd", "http or https")]
    [InlineData("TermsOfUseLink", "https://example.com/a b", "http or https")]
    [InlineData("TermsOfUseLinkVell", "example.com/terms", "http or https")]
    public void Read_ValueNotOfItsForm_ReportedAtItsPlace_WithoutTheValue_OthersStillApply(string key, string value, string form)
    {
        var result = GameKeysFile.Read("keys.json", With(key, value));

        var error = Assert.Single(result.Errors).ToString();
        Assert.StartsWith($"keys.json: $.{key}: not of its form: must be ", error, StringComparison.Ordinal);
        Assert.Contains(form, error, StringComparison.Ordinal);
        // Every string contains the empty one, so the row with an empty value has to skip this
        // check.
        if (value.Length > 0)
            Assert.DoesNotContain(value, error, StringComparison.Ordinal);
        Assert.Equal("", result.Value![key]);
        // The key checked here must not be the faulty one: the row that breaks the game key looks
        // at the secret key, and the others look at the game key.
        Assert.NotEqual("", result.Value["GA_Playstore_GameKey" == key ? "GA_Playstore_SecretKey" : "GA_Playstore_GameKey"]);
    }

    [Fact]
    public void Read_LoadingTestUnitNotTheInterstitialOne_IsAFault()
    {
        // The value has a valid form, so the one error comes from comparing it with the other key.
        var result = GameKeysFile.Read("keys.json", With("loadingIAdID_Android_Test", "ca-app-pub-3940256099942544/5224354917"));

        Assert.Equal("keys.json: $.loadingIAdID_Android_Test: must be the same unit as iAdID_Android_Test", Assert.Single(result.Errors).ToString());
    }

    [Theory]
    [InlineData("missing", "keys.json: $.PrivacyLink: missing: an absolute http or https address")]
    [InlineData("number", "keys.json: $.PrivacyLink: must be a string: an absolute http or https address")]
    [InlineData("unknown", "keys.json: $.Extra: ")]
    [InlineData("device", "keys.json: $.Admob_TestDevices[1]: a test device is \"SIMULATOR\" or a device id of 32 uppercase hexadecimal digits")]
    [InlineData("syntax", "keys.json: line 1")]
    public void Read_MissingUnknownOrBrokenEntries_AreFaults(string @case, string error)
    {
        // The default arm serves "syntax" with text cut off after a colon, which is reported by
        // line instead of by key. In "device" the first entry is valid and the second has a
        // lowercase digit, hence index 1.
        var json = @case switch
        {
            "missing" => With("PrivacyLink", null, remove: true),
            "number" => With("PrivacyLink", 7),
            "unknown" => With("Extra", "x"),
            "device" => With("Admob_TestDevices", new JsonArray("SIMULATOR", "0000000000000000000000000000000a")),
            _ => "{ \"PrivacyLink\": ",
        };

        var result = GameKeysFile.Read("keys.json", json);

        Assert.Contains(result.Errors, e => e.ToString().StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void ReadFolder_NoFile_IsAFault_AndNothingIsConfigured()
    {
        var folder = Directory.CreateTempSubdirectory("knockabout-keys").FullName;
        try
        {
            var result = GameKeysFile.ReadFolder(folder);

            Assert.StartsWith("keys.json: file: no service identifiers at ", Assert.Single(result.Errors).ToString(), StringComparison.Ordinal);
            // The shared None instance is expected, not merely an object without values.
            Assert.Same(GameKeyValues.None, result.Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
