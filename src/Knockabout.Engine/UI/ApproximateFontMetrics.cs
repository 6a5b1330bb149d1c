namespace Knockabout.Engine.UI;

/// <summary>
/// Widths by character class, close to a plain sans-serif (within about ten percent on words),
/// for headless runs: deterministic and independent of any font file.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        var em = 0f;
        foreach (var c in text)
            em += Advance(c);
        return em * fontSize * (bold ? 1.08f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.28f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' or '"' => 0.38f,
        'm' or 'w' or 'M' or 'W' or '@' or '%' => 0.88f,
        >= 'A' and <= 'Z' => 0.70f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.58f,
    };
}
