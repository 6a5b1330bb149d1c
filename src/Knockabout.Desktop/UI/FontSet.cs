using System.Buffers.Binary;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.UI;
using Raylib_cs;

namespace Knockabout.Desktop.UI;

/// <summary>
/// The UI's regular and bold fonts, loaded from TrueType files at a large size with mipmaps so
/// text stays crisp from small captions to headlines, and the metrics that lay text out with them.
/// </summary>
/// <remarks>
/// A text's font size is its em size in canvas units (as in a word processor). Raylib sizes a
/// font by its full line height (ascent plus descent), so sizes are multiplied by the font's
/// line-to-em ratio, read from the file's own tables.
/// </remarks>
internal sealed class FontSet : IFontMetrics, IDisposable
{
    /// <summary>Glyph size in the atlas, in pixels.</summary>
    public const int AtlasSize = 96;

    private const float FallbackLineToEm = 1.17f;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontSet(string regularPath, string boldPath)
    {
        (Regular, _ownsRegular, LineToEm) = Load(regularPath);
        var (bold, ownsBold, _) = Load(boldPath);
        Bold = ownsBold ? bold : Regular;
        _ownsBold = ownsBold;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Line height over em size for the regular font.</summary>
    public float LineToEm { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>The size to hand to Raylib for a text of <paramref name="fontSize"/> em.</summary>
    public float RaylibSize(float fontSize) => fontSize * LineToEm;

    public float MeasureWidth(string text, float fontSize, bool bold)
        => text.Length == 0 ? 0f : Raylib.MeasureTextEx(Get(bold), text, RaylibSize(fontSize), 0f).X;

    public float LineHeight(float fontSize) => RaylibSize(fontSize);

    public void Dispose()
    {
        if (_ownsBold)
            Raylib.UnloadFont(Bold);
        if (_ownsRegular)
            Raylib.UnloadFont(Regular);
    }

    private static (Font Font, bool Owned, float LineToEm) Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Font '{path}' is missing; texts use the built-in pixel font.");
            return (Raylib.GetFontDefault(), false, FallbackLineToEm);
        }
        var font = Raylib.LoadFontEx(path, AtlasSize, s_codepoints, s_codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warning($"Font '{path}' could not be read; texts use the built-in pixel font.");
            return (Raylib.GetFontDefault(), false, FallbackLineToEm);
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true, ReadLineToEm(path) ?? FallbackLineToEm);
    }

    /// <summary>(ascender − descender) / units per em from the 'hhea' and 'head' tables; null when the file does not say.</summary>
    internal static float? ReadLineToEm(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var span = data.AsSpan();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            int? head = null, hhea = null;
            for (var i = 0; i < tables; i++)
            {
                var record = span.Slice(12 + i * 16, 16);
                var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                if (tag == "head")
                    head = offset;
                else if (tag == "hhea")
                    hhea = offset;
            }
            if (head is not { } h || hhea is not { } hh)
                return null;
            var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(h + 18)..]);
            var ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hh + 4)..]);
            var descender = BinaryPrimitives.ReadInt16BigEndian(span[(hh + 6)..]);
            var ratio = (ascender - descender) / (float)unitsPerEm;
            return unitsPerEm > 0 && ratio is > 0.5f and < 3f ? ratio : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>What the game's texts use: Latin letters with accents, punctuation, currency, arrows and a few symbols.</summary>
    private static readonly int[] s_codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 383; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x25B6, 0x25C0, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2716, 0x2764, 0x00D7]);
        return list.Distinct().ToArray();
    }
}
