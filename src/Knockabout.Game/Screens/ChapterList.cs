using System.Collections.Immutable;
using Knockabout.Game.Content;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Screens;

/// <summary>
/// The weapon table, from <c>data/chapters.json</c>: one row per weapon, in the order the chapter
/// screen and the shop list them,
/// <c>{ "chapters": [ { "weapon": "Whip", "title": "Whip", "levelToUnlock": 8, "price": 600, "offers": ["RandomWeapon", "OneTimeOffer"] }, … ] }</c>.
/// A chapter without <c>levelToUnlock</c> unlocks only through a rewarded ad; a weapon without
/// <c>price</c> is sold in the shop only for a rewarded ad; <c>offers</c> says which promotions may
/// give it away. The row of <see cref="WeaponType.None"/> is a chapter still to come: it is not sold.
/// </summary>
public sealed class ChapterList
{
    public const string FileName = "chapters.json";

    public ChapterList(ImmutableArray<Chapter> chapters) => Chapters = chapters;

    public ImmutableArray<Chapter> Chapters { get; }

    /// <summary>The most a weapon may cost.</summary>
    public const int MaxPrice = 1_000_000_000;

    /// <summary>The names of the promotions in <c>offers</c>.</summary>
    public const string RandomWeaponOffer = "RandomWeapon";
    public const string OneTimeOfferName = "OneTimeOffer";

    /// <summary>The rows the shop sells, in table order (every row but the chapter still to come).</summary>
    public IEnumerable<Chapter> ShopWeapons => Chapters.Where(c => c.Weapon != WeaponType.None);

    /// <summary>The weapons the random-weapon button may offer, in table order.</summary>
    public IEnumerable<WeaponType> RandomWeaponOffers => Chapters.Where(c => c.InRandomWeapon).Select(c => c.Weapon);

    /// <summary>The weapons the one-time offer may offer, in table order.</summary>
    public IEnumerable<WeaponType> OneTimeOffers => Chapters.Where(c => c.InOneTimeOffer).Select(c => c.Weapon);

    /// <summary>Every weapon of the rig in its enumeration order, none with a level rule; what the screen shows when the file is unusable.</summary>
    public static ChapterList EveryWeapon { get; } = new(
        [.. Enum.GetValues<WeaponType>().Where(w => w != WeaponType.None).Select(w => new Chapter(w, w.ToString(), null))]);

    public static DataReadResult<ChapterList> ReadFile(string path)
    {
        var fileName = Path.GetFileName(path);
        try
        {
            return Read(fileName, JsonFields.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataReadResult<ChapterList>(null, [new DataError(fileName, "file", $"cannot be read: {e.Message}")]);
        }
    }

    public static DataReadResult<ChapterList> Read(string fileName, string json) => Read(fileName, f => f.Parse(json));

    /// <summary>Reads the bytes of the file, which must be UTF-8 text.</summary>
    public static DataReadResult<ChapterList> Read(string fileName, byte[] utf8) => Read(fileName, f => f.Parse(utf8));

    private static DataReadResult<ChapterList> Read(string fileName, Func<JsonFields, System.Text.Json.JsonDocument?> parse)
    {
        var errors = new List<DataError>();
        var f = new JsonFields(fileName, errors);
        using var doc = parse(f);
        if (doc is null || !f.Object(doc.RootElement, "$", "chapters"))
            return new DataReadResult<ChapterList>(null, errors);
        var chapters = ImmutableArray.CreateBuilder<Chapter>();
        var seen = new HashSet<WeaponType>();
        foreach (var (item, path) in f.Array(doc.RootElement, "$", "chapters", required: true))
        {
            if (!f.Object(item, path, "weapon", "title", "levelToUnlock", "price", "offers"))
                continue;
            var weapon = f.Enum<WeaponType>(item, path, "weapon", required: true);
            var title = f.String(item, path, "title", required: false);
            var level = f.Int(item, path, "levelToUnlock", min: 0);
            var price = f.Int(item, path, "price", min: 0, max: MaxPrice);
            var (random, oneTime) = ReadOffers(f, item, path);
            if (weapon is not { } w)
                continue;
            if (w == WeaponType.None && (price is not null || random || oneTime))
            {
                f.Error(JsonFields.Child(path, price is not null ? "price" : "offers"), "a chapter still to come is not sold or offered");
                continue;
            }
            if (w != WeaponType.None && !seen.Add(w))
            {
                f.Error(JsonFields.Child(path, "weapon"), $"'{w}' already has a chapter");
                continue;
            }
            chapters.Add(new Chapter(w, string.IsNullOrWhiteSpace(title) ? w.ToString() : title, w == WeaponType.None ? null : level)
            {
                Price = price,
                InRandomWeapon = random,
                InOneTimeOffer = oneTime,
            });
        }
        if (errors.Count == 0 && chapters.Count == 0)
            f.Error("$.chapters", "lists no chapter");
        return new DataReadResult<ChapterList>(errors.Count == 0 ? new ChapterList(chapters.ToImmutable()) : null, errors);
    }

    /// <summary>Reads <c>offers</c>: a list of promotion names, each at most once.</summary>
    private static (bool Random, bool OneTime) ReadOffers(JsonFields f, System.Text.Json.JsonElement item, string path)
    {
        var random = false;
        var oneTime = false;
        foreach (var (offer, place) in f.Array(item, path, "offers"))
        {
            var name = offer.ValueKind == System.Text.Json.JsonValueKind.String ? offer.GetString() : null;
            ref var flag = ref random;
            if (name == OneTimeOfferName)
                flag = ref oneTime;
            else if (name != RandomWeaponOffer)
            {
                f.Error(place, $"{JsonFields.Describe(offer)} is not an offer (known: {RandomWeaponOffer}, {OneTimeOfferName})");
                continue;
            }
            if (flag)
                f.Error(place, $"'{name}' is listed twice");
            flag = true;
        }
        return (random, oneTime);
    }
}
