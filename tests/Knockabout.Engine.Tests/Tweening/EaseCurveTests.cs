/*
 * Tests easing as a pure mapping from progress to value. Rules shared by the curves run over the
 * members of the enum, so a new member is checked for its ends, clamping and range without a
 * change here; in-out symmetry and known points use fixed lists. Back and elastic curves are the
 * only ones expected to leave the range 0 to 1.
 */
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.Tests.Tweening;

public sealed class EaseCurveTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_Ends_MapZeroToZeroAndOneToOne(Ease ease)
    {
        Assert.Equal(0f, EaseCurve.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurve.Evaluate(ease, 1f), 5);
        // Just inside the ends the curve must already be close: no jump at the borders (Circ is steepest).
        Assert.InRange(EaseCurve.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        // InCirc is tight here: 1 - sqrt(1 - 0.9999²) is about 0.986, against a limit of 0.98.
        Assert.InRange(EaseCurve.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_OutsideRange_Clamped(Ease ease)
    {
        Assert.Equal(0f, EaseCurve.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurve.Evaluate(ease, 1.5f));
        // NaN fails every ordered comparison, so a clamp built from those alone would let it
        // through; it has to give 0.
        Assert.Equal(0f, EaseCurve.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// The values can be worked by hand: InQuart at 0.5 is 0.5 to the fourth, 0.0625, and InCirc at
    /// 0.6 is 1 - sqrt(1 - 0.36) = 0.2. An Out curve is its In curve turned about the centre, so
    /// OutCirc at 0.4 is 1 - 0.2 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.0f + 0.35355339f)]
    public void Evaluate_KnownPoints_MatchStandardEquations(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseCurve.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void Evaluate_InOut_SymmetricAboutHalf(Ease ease)
    {
        Assert.Equal(0.5f, EaseCurve.Evaluate(ease, 0.5f), 4);
        // The value at 1 - t must be one minus the value at t: InOutQuad gives 0.02 at 0.1 and so
        // 0.98 at 0.9.
        foreach (var t in new[] { 0.1f, 0.2f, 0.35f, 0.45f })
            Assert.Equal(1f - EaseCurve.Evaluate(ease, t), EaseCurve.Evaluate(ease, 1f - t), 4);
    }

    [Fact]
    public void Evaluate_BackAndElastic_LeaveTheUnitRangeOthersStayInside()
    {
        var overshooting = new HashSet<Ease> { Ease.InBack, Ease.OutBack, Ease.InOutBack, Ease.InElastic, Ease.OutElastic, Ease.InOutElastic };
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Starting from opposite extremes lets the first sample set both bounds.
            var min = float.MaxValue;
            var max = float.MinValue;
            for (var i = 0; i <= 200; i++)
            {
                var v = EaseCurve.Evaluate(ease, i / 200f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
            // The margin keeps float rounding at the ends from counting as leaving the range;
            // InBack, at about -0.088 halfway, is well past it.
            var leaves = min < -1e-4f || max > 1f + 1e-4f;
            // Comparing for equality checks both ways: a listed curve that stays inside fails too.
            Assert.True(leaves == overshooting.Contains(ease), $"{ease}: {min}..{max}");
        }
    }
}
