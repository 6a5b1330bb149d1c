/*
 * Turns the command line into one checked set of run settings, or into a HostOptionsException
 * whose message tells the user what to change. Parse walks the arguments, finds each flag's row in
 * s_options and runs that row's Apply, which converts the value and stores it in the options
 * object being built. Rules that involve two flags wait until the loop is over, so the order on
 * the command line does not matter to them. The ad network flags share one list, which AdFlags
 * joins into a JSON object. HelpText prints from the same table that Parse reads.
 */
using System.Globalization;
using System.Text;
using Knockabout.Desktop.Showcase;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Weapons;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// The host's command-line flags. Each flag is one row of <see cref="s_options"/> (name, value
/// name, help, how it applies), so a new flag is a new property and a new row. Flags take their
/// value as the next argument or after '=' (<c>--seconds 5</c>, <c>--seconds=5</c>).
/// </summary>
public sealed class HostOptions
{
    /// <summary>
    /// A row with a null value name is a switch: Parse refuses a value for it and hands Apply null.
    /// For the other rows Parse guarantees text that is not blank, which the v! in them relies on.
    /// Apply runs as soon as its flag is read, so a helper such as Rate can throw from inside the
    /// loop. Names must be unique, because Parse takes the first match, and the order here is the
    /// order of the help text.
    /// </summary>
    private static readonly OptionDefinition[] s_options =
    [
        new("--headless", null, "Run without a window on a simulated clock (1/60 s a frame), as fast as it can.",
            (o, _) => o.Headless = true),
        new("--seconds", "N", "Stop after N seconds of real (unscaled) time; headless, simulated time.",
            (o, v) => o.Seconds = PositiveSeconds("--seconds", v!)),
        new("--script", "FILE", "Play scripted pointer input and waits from FILE.",
            (o, v) => o.ScriptPath = v),
        new("--trace", "FILE", "Write every event-channel raise and analytics event to FILE, one JSON object a line.",
            (o, v) => o.TracePath = v),
        new("--state", "FILE", "Write the game's state to FILE as one JSON object when the run ends.",
            (o, v) => o.StatePath = v),
        new("--data-dir", "DIR", "Keep saves and logs in DIR instead of the user's data and state folders.",
            (o, v) => o.DataDir = v),
        new("--seed", "N", "Seed the random draws with the integer N, so a script replays the same run.",
            (o, v) => o.Seed = Integer("--seed", v!)),
        new("--scene", "NAME", "Open the scene NAME instead of the game (showcase: the renderer's test picture; slingshot: the slingshot's yard; poses: every pose with its name, a page at a time; freeze, dismember, break, replace-mesh: the designer operations on characters; people: every character template).",
            (o, v) => o.Scene = v),
        new("--screenshot", "FILE", "Save the last picture as a PNG to FILE when the run ends (needs a window).",
            (o, v) => o.ScreenshotPath = v),
        new("--autoplay", null, "Let a bot play level after level through the pointer, as a person would (not with --script).",
            (o, _) => o.AutoPlay = true),
        new("--colliders", null, "Draw the outline of every collider over the scene (green solid, yellow triggers).",
            (o, _) => o.DebugColliders = true),
        new("--weapon", "NAME", "Unlock and equip the weapon NAME (CandyRope, SpiderRope, ElectricGun, …) before the first frame.",
            (o, v) => o.Weapon = WeaponName(v!)),
        new("--level", "NAME", "Open the level NAME (a level file's name, such as BusStop) at once, without the chapter screen; it plays again after each completion.",
            (o, v) => o.Level = LevelNamed(v!)),
        new("--content", "DIR", "Read the level files, the kit and the level sequence from DIR (levels/*.json, kit/*.json, levels.json) instead of the data shipped with the program.",
            (o, v) => o.ContentDir = v),
        new("--record", "FILE", "Write everything the run needs to be played again (start, input and a state digest every frame) to FILE.",
            (o, v) => o.RecordPath = v),
        new("--replay", "FILE", "Play the recording FILE back, headless or in the window, and report the first frame where the run departs from it.",
            (o, v) => o.ReplayPath = v),
        new("--threads", "N", $"Step the physics on N threads (1, the default: on the main thread; at most {MaxThreads}). The results are the same.",
            (o, v) => o.Threads = ThreadCount(v!)),
        new("--quick-start", null, "Run the start-up's steps a twentieth of a second apart, so the game comes about a second after the splash (for tests and scripts).",
            (o, _) => o.QuickStart = true),
        new("--offline", null, "Start without network: no ad network, no Firebase; the game plays on.",
            (o, _) => o.SetAd("noNetwork", "true")),
        new("--consent-region", "REGION", "Place the user in the consent region GDPR or outside it (Other); a first start in GDPR shows the consent dialog.",
            (o, v) => o.SetAd("region", Choice("--consent-region", v!, "GDPR", "Other"))),
        new("--consent", "ANSWER", "Answer the consent dialog in advance: yes or no.",
            (o, v) => o.SetAd("consent", Choice("--consent", v!, "yes", "no") == "\"yes\"" ? "true" : "false")),
        new("--ad-fill", "RATE", "Chance from 0 to 1 that an ad load brings an ad.",
            (o, v) => o.SetAd("fillRate", Rate("--ad-fill", v!))),
        new("--ad-fail", "RATE", "Chance from 0 to 1 that a shown ad fails to display.",
            (o, v) => o.SetAd("displayFailRate", Rate("--ad-fail", v!))),
        new("--ad-seconds", "N", "Seconds a full-screen test ad counts down (0 to 3600).",
            (o, v) => o.SetAd("adSeconds", AdSeconds(v!))),
        new("--check-levels", null, "Check every level file and the level sequence, print what is wrong, and exit (non-zero on an error).",
            (o, _) => o.CheckLevels = true),
        new("--help", null, "Print this help and exit.",
            (o, _) => o.ShowHelp = true),
        new("--version", null, "Print the version and exit.",
            (o, _) => o.ShowVersion = true),
    ];

    /// <summary>
    /// With this set, Parse demands something that ends the run (--seconds, --script or --replay),
    /// unless --help, --version or --check-levels is given.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Real seconds to run; null runs until the window closes (or, headless, until the script ends).</summary>
    public double? Seconds { get; private set; }

    /// <summary>
    /// Parse refuses this together with AutoPlay or ReplayPath, since each of those supplies the
    /// pointer input itself.
    /// </summary>
    public string? ScriptPath { get; private set; }

    public string? TracePath { get; private set; }

    public string? StatePath { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>
    /// Null when the flag is absent, which keeps a given seed of 0 distinct from no seed; negative
    /// integers are accepted.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>A stand-alone scene to open in place of the game, or null.</summary>
    public string? Scene { get; private set; }

    /// <summary>
    /// When Parse returns a path here, Headless is false, because it refuses the pair.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>The window draws collider outlines over the scene.</summary>
    public bool DebugColliders { get; private set; }

    /// <summary>The bot plays in place of the mouse.</summary>
    public bool AutoPlay { get; private set; }

    /// <summary>The weapon to unlock and equip at start, or null.</summary>
    public WeaponType? Weapon { get; private set; }

    /// <summary>
    /// Lifts the need for a time limit on --headless, as ShowHelp and ShowVersion do.
    /// </summary>
    public bool CheckLevels { get; private set; }

    /// <summary>The level to open at once in place of the level sequence, or null.</summary>
    public LevelName? Level { get; private set; }

    /// <summary>The authored content folder to use instead of the shipped one, or null.</summary>
    public string? ContentDir { get; private set; }

    /// <summary>Where to write the run's recording, or null.</summary>
    public string? RecordPath { get; private set; }

    /// <summary>A recording to play back in place of the input, or null.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>Physics threads; null is 1 (the main thread only).</summary>
    public int? Threads { get; private set; }

    /// <summary>The most physics threads <c>--threads</c> takes.</summary>
    public const int MaxThreads = 64;

    public bool ShowHelp { get; private set; }

    /// <summary>The start-up runs its steps a twentieth of a second apart.</summary>
    public bool QuickStart { get; private set; }

    /// <summary>
    /// Pairs of a key and a value already in JSON form, in command-line order. No key comes up
    /// twice: each ad flag writes its own key, and Parse refuses a repeated flag. With --offline
    /// --ad-fill 0.5 the list holds noNetwork and fillRate, and AdFlags gives
    /// {"noNetwork":true,"fillRate":0.5}.
    /// </summary>
    private readonly List<(string Key, string Json)> _adFlags = new();

    /// <summary>The ad network settings the flags give, as a JSON object in <c>ad_network.json</c>'s form; null when none.</summary>
    public string? AdFlags => _adFlags.Count == 0 ? null : "{" + string.Join(",", _adFlags.Select(f => $"\"{f.Key}\":{f.Json}")) + "}";

    /// <summary>
    /// The json text goes into AdFlags unquoted and unescaped, so the caller must pass a complete
    /// JSON value: true, a number, or a string with its quotes as Choice returns it.
    /// </summary>
    private void SetAd(string key, string json) => _adFlags.Add((key, json));

    public bool ShowVersion { get; private set; }

    /// <summary>Reads a command line.</summary>
    /// <exception cref="HostOptionsException">An unknown or repeated flag, a missing or bad value, a stray argument, or a run that could never end.</exception>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        // Names go in without their value, so --seconds 5 --seconds=6 counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // The value after a flag is consumed further down, so whatever arrives here must be a
            // flag; a lone word or a single-dash form such as -h ends in this error.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new HostOptionsException($"Unexpected argument '{arg}'; flags start with '--'.");
            string name = arg;
            string? inlineValue = null;
            // Splits at the first '=', so a value may hold more of them: --trace=a=b.txt gives the
            // name --trace and the value a=b.txt. With nothing after the sign the value is empty
            // rather than null, which the checks below tell apart from no '=' at all.
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            // The whole name must match, case included: --Seed and a shortened --sec are unknown
            // flags.
            var option = Array.Find(s_options, s => s.Name == name)
                ?? throw new HostOptionsException($"Unknown flag '{name}'.");
            if (!seen.Add(name))
                throw new HostOptionsException($"{name} is given more than once.");
            string? value = null;
            if (option.ValueName is null)
            {
                // Tests for null rather than for text, so --headless= is refused as well as
                // --headless=true.
                if (inlineValue is not null)
                    throw new HostOptionsException($"{name} takes no value.");
            }
            else
            {
                value = inlineValue;
                if (value is null)
                {
                    // A following flag is never taken as a value: "--trace --headless" is a mistake.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new HostOptionsException($"{name} needs a value ({option.ValueName}).");
                    // Steps i past the value so that the loop does not read it as a flag. A value
                    // starting with two dashes has to use the '=' form, while --seed -5 passes
                    // with its single dash.
                    value = args[++i];
                }
                // Covers both forms: --seed= with nothing after it, and a next argument that is
                // empty or blank.
                if (string.IsNullOrWhiteSpace(value))
                    throw new HostOptionsException($"{name} needs a value ({option.ValueName}).");
            }
            // Conversion and range errors surface here, for the first bad flag in command-line
            // order and before the cross-flag checks.
            option.Apply(options, value);
        }
        if (options.AutoPlay && options.ScriptPath is not null)
            throw new HostOptionsException("--autoplay and --script both drive the pointer; give one of them.");
        // Flags missing from this list, such as --headless, --threads, --trace and --screenshot,
        // remain usable with --replay. A new flag whose value the recording brings needs an entry
        // here, or it would be accepted beside the recorded value.
        if (options.ReplayPath is not null)
        {
            // The recording holds the run's seed, weapon, scene, input and length.
            foreach (var (given, flag) in new[]
            {
                (options.RecordPath is not null, "--record"), (options.ScriptPath is not null, "--script"), (options.AutoPlay, "--autoplay"),
                (options.Seed is not null, "--seed"), (options.Weapon is not null, "--weapon"), (options.Scene is not null, "--scene"),
                (options.Seconds is not null, "--seconds"), (options.QuickStart, "--quick-start"), (options.Level is not null, "--level"), (options.AdFlags is not null, "an ad network flag"),
            })
            {
                // The first conflict in list order is reported, whatever the command line's order:
                // --seed 1 --record f --replay g names --record.
                if (given)
                    throw new HostOptionsException($"--replay plays what the recording holds; it cannot be used with {flag}.");
            }
        }
        // HeadlessRunner.Run throws an ArgumentException when it has nothing to stop it; refusing
        // here gives the user a message about flags instead. --autoplay does not count as an end,
        // because the bot plays level after level, so it needs --seconds too. A replay ends with
        // its frames.
        if (options.Headless && options.Seconds is null && options.ScriptPath is null && options.ReplayPath is null && !options.ShowHelp && !options.ShowVersion && !options.CheckLevels)
            throw new HostOptionsException("--headless needs --seconds N or --script FILE; it would never stop.");
        if (options.Headless && options.ScreenshotPath is not null)
            throw new HostOptionsException("--screenshot needs a window; it cannot be used with --headless.");
        if (options.Level is { } level)
        {
            // Looked up after the loop because --content may follow --level and decides the
            // folder. A valid level name without its file passes LevelNamed but stops here, and
            // the message lists the files that are there.
            var folder = Path.Combine(options.ContentDir ?? LevelCatalogue.DefaultContentFolder, LevelCatalogue.LevelsFolderName);
            if (!File.Exists(Path.Combine(folder, level + ".json")))
                throw new HostOptionsException($"--level {level}: there is no level file {level}.json (levels: {string.Join(", ", LevelFiles(folder))}).");
        }
        if (options.Scene is { } scene && !Array.Exists(KnownScenes, k => k == scene))
            throw new HostOptionsException($"Unknown scene '{scene}' (known: {string.Join(", ", KnownScenes)}).");
        return options;
    }

    /// <summary>The scenes <c>--scene</c> can open.</summary>
    public static readonly string[] KnownScenes = [ShowcaseScene.Name, SlingShotScene.Name, PosesScene.SceneName, .. DesignerScenes.All.Select(s => s.Name)];

    /// <summary>The usage text printed by <c>--help</c>.</summary>
    public static string HelpText
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Usage: dotnet run --project src/Knockabout.Desktop -- [flags]");
            sb.AppendLine();
            // The longest usage, --consent-region REGION, has 23 characters, so the help column
            // starts 25 characters after the two-space indent; a longer flag would move the column
            // for the whole table.
            var width = s_options.Max(s => Usage(s).Length) + 2;
            foreach (var s in s_options)
                sb.Append("  ").Append(Usage(s).PadRight(width)).AppendLine(s.Help);
            return sb.ToString();
        }
    }

    /// <summary>
    /// Feeds both the width calculation and the printed row, so the two stay in step: --seconds N
    /// for a flag with a value, --headless for a switch.
    /// </summary>
    private static string Usage(OptionDefinition s) => s.ValueName is null ? s.Name : $"{s.Name} {s.ValueName}";

    private static double PositiveSeconds(string flag, string value)
    {
        // The invariant culture makes 1.5 mean the same on a machine with a decimal comma.
        // IsFinite is needed because TryParse accepts NaN and Infinity, and neither is caught by
        // seconds <= 0.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !double.IsFinite(seconds) || seconds <= 0)
            throw new HostOptionsException($"{flag} needs a number of seconds above 0, not '{value}'.");
        return seconds;
    }

    // A level is named as its file is: exactly, no numbers.
    private static LevelName LevelNamed(string value)
    {
        // Enum.TryParse also accepts surrounding spaces and a member's number; both come back from
        // ToString as the plain name, so the comparison turns them away.
        if (Enum.TryParse<LevelName>(value, ignoreCase: false, out var level) && level.ToString() == value)
            return level;
        throw new HostOptionsException($"--level needs the name of a level (a LevelName such as BusStop), not '{value}'.");
    }

    /// <summary>
    /// Builds the list for the --level error. A missing folder gives an empty list instead of an
    /// exception that would hide that error, and the ordinal sort makes the order independent of
    /// the file system.
    /// </summary>
    private static IEnumerable<string> LevelFiles(string folder)
        => Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)! : [];

    // Exact names only, as the store keeps them: no numbers, no other casing.
    private static WeaponType WeaponName(string value)
    {
        foreach (var weapon in Enum.GetValues<WeaponType>())
        {
            if (weapon.ToString() == value)
                return weapon;
        }
        throw new HostOptionsException($"--weapon needs a weapon name ({string.Join(", ", Enum.GetNames<WeaponType>())}), not '{value}'.");
    }

    // The value as a JSON string, when it is one of the names (exact spelling).
    private static string Choice(string flag, string value, params string[] names)
        => Array.IndexOf(names, value) >= 0 ? $"\"{value}\"" : throw new HostOptionsException($"{flag} needs one of {string.Join(", ", names)}, not '{value}'.");

    /// <summary>
    /// Returns number text ready for SetAd. Formatting the parsed double, rather than passing the
    /// user's text on, turns .5 into 0.5, since JSON needs the leading zero; "R" reads back to the
    /// same double.
    /// </summary>
    private static string Rate(string flag, string value)
    {
        // NaN is neither below 0 nor above 1, so the range test alone would let it through. Both
        // ends are allowed.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) || !double.IsFinite(rate) || rate < 0 || rate > 1)
            throw new HostOptionsException($"{flag} needs a number from 0 to 1, not '{value}'.");
        return rate.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Works as Rate does, giving JSON number text: 0 and 3600 are accepted, 3600.5 is refused.
    /// </summary>
    private static string AdSeconds(string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
            throw new HostOptionsException($"--ad-seconds needs a number of seconds from 0 to 3600, not '{value}'.");
        return seconds.ToString("R", CultureInfo.InvariantCulture);
    }

    private static int ThreadCount(string value)
    {
        // NumberStyles.None takes bare digits, so +4 and -1 fail to parse, as does a number too
        // big for an int; 0 and 65 parse but fall to the range test.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxThreads)
            throw new HostOptionsException($"--threads needs a whole number from 1 to {MaxThreads}, not '{value}'.");
        return n;
    }

    private static int Integer(string flag, string value)
    {
        // A leading sign is allowed, so -5 is valid; 1.5, 1e3 and 3000000000, which is above the
        // int maximum of 2147483647, are refused.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new HostOptionsException($"{flag} needs a whole number, not '{value}'.");
        return n;
    }

    /// <summary>
    /// Apply gets the options under construction and the raw value; as the rows are written inside
    /// HostOptions, their lambdas can reach its private setters and SetAd.
    /// </summary>
    private sealed record OptionDefinition(string Name, string? ValueName, string Help, Action<HostOptions, string?> Apply);
}
