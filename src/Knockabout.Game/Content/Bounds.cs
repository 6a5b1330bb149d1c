using System.Globalization;

namespace Knockabout.Game.Content;

/// <summary>A closed range of numbers (open at <see cref="Min"/> when <see cref="ExclusiveMin"/>).</summary>
public readonly record struct Bounds(float Min, float Max, bool ExclusiveMin = false)
{
    /// <summary>Any finite single-precision number.</summary>
    public static readonly Bounds Any = new(float.MinValue, float.MaxValue);

    public bool Contains(double v) => (ExclusiveMin ? v > Min : v >= Min) && v <= Max;

    /// <summary>Why <paramref name="v"/> is outside: "must be at least 0, found -1" and the like.</summary>
    public string Explain(double v)
    {
        var found = v.ToString("R", CultureInfo.InvariantCulture);
        if (v > Max)
            return $"must be at most {Max.ToString(CultureInfo.InvariantCulture)}, found {found}";
        return ExclusiveMin
            ? $"must be above {Min.ToString(CultureInfo.InvariantCulture)}, found {found}"
            : $"must be at least {Min.ToString(CultureInfo.InvariantCulture)}, found {found}";
    }
}
