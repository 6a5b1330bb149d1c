/*
 * Turns ad network settings from JSON text into an AdNetworkSettings value, in two steps that each
 * end in a usable result instead of an exception for the faults they expect. ReadText yields the
 * file's text or null, and Parse lays such text over a baseline, with null text leaving the
 * baseline as it is. DesktopAdNetwork calls Parse once for the file and, when there are flags,
 * again with the first result as baseline, so flags override the file key by key.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;
using Knockabout.Game.Services;

namespace Knockabout.Desktop.Platform;

/// <summary>
/// Reads <c>ad_network.json</c> of the saves' folder: how the simulated ad network behaves. A
/// missing file gives the defaults; a broken one is reported in one warning and the defaults apply.
/// </summary>
public static class AdNetworkSettingsFile
{
    public const string FileName = "ad_network.json";

    /// <summary>
    /// Inclusive limit: a file of exactly 65,536 bytes is still read.
    /// </summary>
    public const long MaxBytes = 64 * 1024;

    /// <summary>
    /// Throws on malformed bytes, where Encoding.UTF8 would put replacement characters into the
    /// text; ReadText catches that as DecoderFallbackException.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of the file in <paramref name="dataFolder"/>, or null when there is none (or it cannot be read).</summary>
    public static string? ReadText(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // An absent file is normal, so it returns before anything can be logged.
            if (FileProbe.KindOf(path) == FileKind.Missing)
                return null;
            // Must come before the read, since opening a pipe could block start-up.
            if (FileProbe.KindOf(path) != FileKind.Regular)
                throw new IOException("it is not a regular file");
            var info = new FileInfo(path);
            if (info.Length > MaxBytes)
                throw new IOException($"it is over {MaxBytes} bytes");
            return s_strictUtf8.GetString(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            // Null here looks the same to the caller as a missing file; only this warning tells
            // them apart.
            Log.Warning($"{path}: {e.Message}; the ad network runs on its defaults.");
            return null;
        }
    }

    /// <summary>
    /// The settings <paramref name="text"/> holds over <paramref name="baseline"/> (null: the
    /// defaults); a fault is one warning naming the key, and the baseline applies.
    /// </summary>
    public static AdNetworkSettings Parse(string? text, string source, AdNetworkSettings? baseline = null)
    {
        var settings = baseline ?? new AdNetworkSettings();
        if (text is null)
            return settings;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("$: not a JSON object");
            // Each "with" makes a copy, so the baseline stays intact for the catch below. A
            // repeated key takes its last value, and an unknown key rejects the whole text.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                settings = p.Name switch
                {
                    "fillRate" => settings with { FillRate = Rate(p) },
                    "displayFailRate" => settings with { DisplayFailRate = Rate(p) },
                    "duplicateCallbackRate" => settings with { DuplicateCallbackRate = Rate(p) },
                    "minLoadSeconds" => settings with { MinLoadSeconds = Seconds(p) },
                    "maxLoadSeconds" => settings with { MaxLoadSeconds = Seconds(p) },
                    "adSeconds" => settings with { AdSeconds = Seconds(p) },
                    "noNetwork" => settings with { NoNetwork = Flag(p) },
                    "rewardAfterClose" => settings with { RewardAfterClose = Flag(p) },
                    "region" => settings with { GdprRegion = Region(p) },
                    "consent" => settings with { ConsentAnswer = Flag(p) },
                    _ => throw new FormatException($"$.{p.Name}: not a setting (known: fillRate, displayFailRate, duplicateCallbackRate, minLoadSeconds, maxLoadSeconds, adSeconds, noNetwork, rewardAfterClose, region, consent)"),
                };
            }
            // Waits until the loop ends because keys come in any order and one bound may come from
            // the baseline: flags setting only maxLoadSeconds to 3 over a file's minLoadSeconds of
            // 5 fail here. Equal bounds pass.
            if (settings.MaxLoadSeconds < settings.MinLoadSeconds)
                throw new FormatException("$.maxLoadSeconds: below minLoadSeconds");
            return settings;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Warning($"{source}: {e.Message}; the ad network runs on its {(baseline is null ? "defaults" : "other settings")}.");
            // All or nothing: keys read before the fault are dropped too.
            return baseline ?? new AdNetworkSettings();
        }
    }

    private static float Number(JsonProperty p, float min, float max)
    {
        // Both ends are allowed. The range is tested on the double, before narrowing, so
        // 1.00000000001 fails as a rate although it would round to 1f.
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || v < min || v > max)
            throw new FormatException($"$.{p.Name}: a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return (float)v;
    }

    private static float Rate(JsonProperty p) => Number(p, 0f, 1f);

    private static float Seconds(JsonProperty p) => Number(p, 0f, 3600f);

    /// <summary>
    /// Strict about type: 1 or "true" in quotes is refused.
    /// </summary>
    private static bool Flag(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"$.{p.Name}: true or false"),
    };

    /// <summary>
    /// The kind is tested first because GetString throws InvalidOperationException on a number,
    /// which Parse does not catch. Matching is case-sensitive, so "gdpr" is refused.
    /// </summary>
    private static bool Region(JsonProperty p) => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() switch
    {
        "GDPR" => true,
        "Other" => false,
        _ => throw new FormatException($"$.{p.Name}: \"GDPR\" or \"Other\""),
    } : throw new FormatException($"$.{p.Name}: \"GDPR\" or \"Other\"");
}
