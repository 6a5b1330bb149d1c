/*
 * Reads the service identifiers into a map of name to text, plus a list of test devices.
 * ReadFolder and the public Read overloads all end in the private Read, which walks the s_forms
 * table and tests each value with Fits. Faults gather in one list shared with JsonFields, and
 * Describe words them from the expected form alone. The result holds a value even when there are
 * faults, so callers must use Errors or IsValid to tell a complete set from a partial one.
 */
using System.Collections.Immutable;
using System.Text.Json;
using System.Text.RegularExpressions;
using Knockabout.Game.Services;

namespace Knockabout.Game.Content;

/// <summary>
/// Reads and checks <c>keys.json</c>, the build's service identifiers: one JSON object of
/// identifier name to string, and <c>Admob_TestDevices</c>, a list. Every identifier must have its
/// form; a value that has not is a fault at its place and reads as empty, while the others still
/// apply. Faults never quote the value: a secret key must not reach a log.
/// </summary>
public static partial class GameKeysFile
{
    public const string FileName = "keys.json";

    /// <summary>
    /// Kept out of s_forms because its value is a list; the private Read adds it to the allowed
    /// keys and reads it separately.
    /// </summary>
    public const string TestDevicesKey = "Admob_TestDevices";

    /// <summary>
    /// Selects both the pattern in Fits and the wording in Describe, so a new member needs an arm
    /// in each.
    /// </summary>
    private enum Form
    {
        /// <summary>
        /// Shares its 16-digit pattern with AppKey; the two are separate only so that their faults
        /// are worded differently.
        /// </summary>
        Max,
        AdmobUnit,
        AdmobAppId,
        GameKey,
        SecretKey,
        AppKey,
        WebAddress,
    }

    /// <summary>
    /// Every name listed here is required, and faults come out in this order. The JSON keys come
    /// from nameof, so renaming a GameKeys member also changes the key the file must use.
    /// </summary>
    private static readonly (string Name, Form Form)[] s_forms =
    [
        (nameof(GameKeys.Max_Playstore_BannerAdKey), Form.Max),
        (nameof(GameKeys.Max_Playstore_InterstitialAdKey), Form.Max),
        (nameof(GameKeys.Max_Playstore_RewardedAdKey), Form.Max),
        (nameof(GameKeys.Max_Playstore_AppOpenAdKey), Form.Max),
        (nameof(GameKeys.Max_Playstore_MRecKey), Form.Max),
        (nameof(GameKeys.Admob_Playstore_AppOpenAdKey), Form.AdmobUnit),
        (nameof(GameKeys.bannerID_Android_Test), Form.AdmobUnit),
        (nameof(GameKeys.iAdID_Android_Test), Form.AdmobUnit),
        (nameof(GameKeys.rAdID_Android_Test), Form.AdmobUnit),
        (nameof(GameKeys.riAdID_Android_Test), Form.AdmobUnit),
        (nameof(GameKeys.loadingIAdID_Android_Test), Form.AdmobUnit),
        (nameof(GameKeys.appOpenAdID_Android_Test), Form.AdmobUnit),
        (nameof(GameKeys.GA_Playstore_GameKey), Form.GameKey),
        (nameof(GameKeys.GA_Playstore_SecretKey), Form.SecretKey),
        (nameof(GameKeys.SOLARENGINE_APPKEY_ANDROID), Form.AppKey),
        (nameof(GameKeys.PrivacyLink), Form.WebAddress),
        (nameof(GameKeys.PrivacyLink_Vell), Form.WebAddress),
        (nameof(GameKeys.TermsOfUseLink), Form.WebAddress),
        (nameof(GameKeys.TermsOfUseLinkVell), Form.WebAddress),
        (nameof(GameKeys.Admob_Playstore_AppId), Form.AdmobAppId),
    ];

    /// <summary>The longest web address kept; the opener refuses longer ones too.</summary>
    private const int MaxAddressLength = 2048;

    /// <summary>
    /// Lowercase only, and anchored at both ends, so 17 digits do not pass as 16.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex Hex16();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex Hex32();

    [GeneratedRegex("^[0-9a-f]{40}$")]
    private static partial Regex Hex40();

    /// <summary>
    /// A slash separates the two numbers here and a tilde does in an app id, so neither kind passes
    /// for the other.
    /// </summary>
    [GeneratedRegex("^ca-app-pub-[0-9]{16}/[0-9]{10}$")]
    private static partial Regex AdmobUnit();

    [GeneratedRegex("^ca-app-pub-[0-9]{16}~[0-9]{10}$")]
    private static partial Regex AdmobAppId();

    /// <summary>
    /// Uppercase, unlike the identifiers above: a device id written with lowercase letters is
    /// refused.
    /// </summary>
    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex DeviceId();

    /// <summary>Reads <c>keys.json</c> of <paramref name="contentFolder"/>; a missing file is a fault, and nothing is configured.</summary>
    public static DataReadResult<GameKeyValues> ReadFolder(string contentFolder)
    {
        // The folder path appears in the fault's reason, while its file name stays the bare
        // keys.json.
        var path = Path.Combine(contentFolder, FileName);
        if (!JsonFields.Exists(path))
            return new DataReadResult<GameKeyValues>(GameKeyValues.None, [new DataError(FileName, "file", $"no service identifiers at {path}")]);
        try
        {
            // Inside the try because the file can vanish or be locked after the existence check.
            // Only I/O and access failures become faults; other exceptions pass through to the
            // caller.
            return Read(FileName, JsonFields.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataReadResult<GameKeyValues>(GameKeyValues.None, [new DataError(FileName, "file", $"cannot be read: {e.Message}")]);
        }
    }

    public static DataReadResult<GameKeyValues> Read(string fileName, string json) => Read(fileName, f => f.Parse(json));

    /// <summary>Reads the bytes of the file, which must be UTF-8 text.</summary>
    public static DataReadResult<GameKeyValues> Read(string fileName, byte[] utf8) => Read(fileName, f => f.Parse(utf8));

    /// <summary>
    /// The overloads differ only in how they parse, so they pass that step in. It is given the
    /// JsonFields built here, which puts parsing faults in the same list as the rest.
    /// </summary>
    private static DataReadResult<GameKeyValues> Read(string fileName, Func<JsonFields, JsonDocument?> parse)
    {
        var errors = new List<DataError>();
        var f = new JsonFields(fileName, errors);
        using var doc = parse(f);
        // Without a usable root object no identifier can be looked up, so the result is the empty
        // set with the faults found so far.
        if (doc is null || !f.Object(doc.RootElement, "$", [.. s_forms.Select(k => k.Name), TestDevicesKey]))
            return new DataReadResult<GameKeyValues>(GameKeyValues.None, errors);
        var root = doc.RootElement;
        var values = ImmutableDictionary.CreateBuilder<string, string>(StringComparer.Ordinal);
        // Each failed check reports one fault and moves to the next name, so a bad identifier
        // never hides the others. A refused name is left out of the map rather than stored as
        // empty text.
        foreach (var (name, form) in s_forms)
        {
            var place = JsonFields.Child("$", name);
            if (!JsonFields.TryGet(root, name, out var v))
            {
                f.Error(place, $"missing: {Describe(form)}");
                continue;
            }
            if (v.ValueKind != JsonValueKind.String)
            {
                f.Error(place, $"must be a string: {Describe(form)}");
                continue;
            }
            var text = v.GetString()!;
            // The fault describes the expected form and leaves the text out, because the same path
            // handles the secret key.
            if (!Fits(form, text))
            {
                f.Error(place, $"not of its form: must be {Describe(form)} (the value is not repeated here)");
                continue;
            }
            values[name] = text;
        }
        // The loading interstitial is served from the interstitial's test unit.
        if (values.TryGetValue(nameof(GameKeys.loadingIAdID_Android_Test), out var loading)
            && values.TryGetValue(nameof(GameKeys.iAdID_Android_Test), out var interstitial)
            && loading != interstitial)
        {
            // Reached only when both units are present and well formed; otherwise the faulty one
            // has been reported already. The interstitial is kept and the loading unit dropped, so
            // a mismatch costs one identifier, not two.
            f.Error(JsonFields.Child("$", nameof(GameKeys.loadingIAdID_Android_Test)), $"must be the same unit as {nameof(GameKeys.iAdID_Android_Test)}");
            values.Remove(nameof(GameKeys.loadingIAdID_Android_Test));
        }
        var devices = ImmutableArray.CreateBuilder<string>();
        foreach (var (item, place) in f.Array(root, "$", TestDevicesKey, required: true))
        {
            // Entries are judged one by one: a bad one is reported at its own place and left out,
            // and the good ones are kept. "SIMULATOR" must match exactly, including case.
            if (item.ValueKind == JsonValueKind.String && item.GetString() is { } id && (id == "SIMULATOR" || DeviceId().IsMatch(id)))
                devices.Add(id);
            else
                f.Error(place, "a test device is \"SIMULATOR\" or a device id of 32 uppercase hexadecimal digits");
        }
        // Values and faults are returned together. With one malformed privacy link among the 20
        // identifiers and the rest in order, the map holds 19 entries, Errors holds one, and
        // IsValid is false.
        return new DataReadResult<GameKeyValues>(new GameKeyValues(values.ToImmutable(), devices.ToImmutable()), errors);
    }

    /// <summary>
    /// A form without an arm here fits nothing, so its identifiers would be reported as faults
    /// rather than let through unchecked.
    /// </summary>
    private static bool Fits(Form form, string text) => form switch
    {
        Form.Max or Form.AppKey => Hex16().IsMatch(text),
        Form.GameKey => Hex32().IsMatch(text),
        Form.SecretKey => Hex40().IsMatch(text),
        Form.AdmobUnit => AdmobUnit().IsMatch(text),
        Form.AdmobAppId => AdmobAppId().IsMatch(text),
        Form.WebAddress => IsWebAddress(text),
        _ => false,
    };

    /// <summary>An absolute http or https address with a host, no spaces or control characters.</summary>
    public static bool IsWebAddress(string text)
        => text.Length <= MaxAddressLength
            && !text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
            && Uri.TryCreate(text, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// The texts must be kept in step with the patterns by hand, as they are all the reader of a
    /// fault gets to see. A form without an arm falls back to its bare enum name.
    /// </summary>
    private static string Describe(Form form) => form switch
    {
        Form.Max => "a mediation ad-unit id, 16 lowercase hexadecimal digits",
        Form.AppKey => "an attribution app key, 16 lowercase hexadecimal digits",
        Form.GameKey => "an analytics game key, 32 lowercase hexadecimal digits",
        Form.SecretKey => "an analytics secret key, 40 lowercase hexadecimal digits",
        Form.AdmobUnit => "an ad-unit id \"ca-app-pub-\", 16 digits, \"/\", 10 digits",
        Form.AdmobAppId => "an app id \"ca-app-pub-\", 16 digits, \"~\", 10 digits",
        Form.WebAddress => "an absolute http or https address",
        _ => form.ToString(),
    };
}
