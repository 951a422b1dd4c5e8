/*
 * Samples EaseFunctions.Evaluate over progress from 0 to 1 and checks the curves by their shape.
 * One test runs through the whole Ease enum for end values and finite results, and another
 * compares single points with values worked out by hand. The rest look at families: plain curves
 * stay in range, back and elastic curves leave it, and flash curves rise and fall several times.
 * Evaluate's optional arguments change meaning with the family, as the calls with 2f and 3f show.
 */
using Vokar.Engine.Tweening;

namespace Vokar.Engine.Tests.Tweening;

public class EaseFunctionsTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without a change here. Ease.Unset is
    /// included and must behave as a usable curve.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // The ends are compared without tolerance, because a tween has to land exactly on its end
        // value.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Outside the range the ends hold.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        // Covers 0.01 to 0.99, where a root or power outside its domain would show up as NaN or
        // infinity.
        for (var i = 1; i < 100; i++)
        {
            var v = EaseFunctions.Evaluate(ease, i / 100f);
            Assert.True(float.IsFinite(v), $"{ease} at {i / 100f} gave {v}");
        }
    }

    /// <summary>
    /// The values follow from the usual formulas. InOutCubic at 0.75 is 1 - 4 * 0.25^3 = 0.9375,
    /// InExpo at 0.5 is 2^-5 = 0.03125, and InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2. Unset shares
    /// its value with OutQuad. The OutBounce rows sit where two arcs meet, at full height.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 2f / 2.75f, 1f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// Back, elastic and flash curves are left out because they leave the range or fall back by
    /// design.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InExpo)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InCirc)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.OutBounce)]
    public void Plain_curves_stay_inside_and_never_go_back(Ease ease)
    {
        var previous = 0f;
        // 201 samples include both ends, and each is compared with the one before.
        for (var i = 0; i <= 200; i++)
        {
            var v = EaseFunctions.Evaluate(ease, i / 200f);
            Assert.InRange(v, 0f, 1f);
            // Bounce rises in hops, so only the others must be monotonic.
            if (ease != Ease.OutBounce) Assert.True(v >= previous - 1e-6f, $"{ease} went back at {i / 200f}");
            previous = v;
        }
    }

    [Fact]
    public void Back_and_elastic_overshoot_on_their_side()
    {
        var inBackMin = Sample(Ease.InBack).Min();
        var outBackMax = Sample(Ease.OutBack).Max();
        Assert.InRange(inBackMin, -0.11f, -0.09f); // the classic 10% back-swing of 1.70158
        Assert.InRange(outBackMax, 1.09f, 1.11f);
        // For back curves the third argument is the overshoot, while for elastic ones below it
        // acts as the amplitude.
        Assert.True(Sample(Ease.OutBack, 3f).Max() > outBackMax, "a larger overshoot swings further");
        Assert.True(Sample(Ease.OutElastic).Max() > 1.1f);
        Assert.True(Sample(Ease.InElastic).Min() < -0.1f);
        Assert.True(Sample(Ease.OutElastic, 2f).Max() > Sample(Ease.OutElastic).Max(), "amplitude grows the swing");
    }

    [Fact]
    public void Flash_curves_flicker_where_their_name_says()
    {
        // Two flashes: up at a third, down again at two thirds, up at the end.
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Flash, 1f / 3f), 4);
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.Flash, 2f / 3f), 4);
        // The points checked here fit 2n - 1 equal legs for n flashes: one leg for one flash,
        // thirds for two and fifths for three.
        Assert.Equal(0.5f, EaseFunctions.Evaluate(Ease.Flash, 0.5f, 1f), 4); // one flash is a plain in-out swing
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Flash, 0.2f, 3f), 4);  // three flashes: first peak at 1/5

        // Out-flash dips late, in-flash dips early; a dip is a fall below straight progress.
        var outDipLate = 2f / 3f - EaseFunctions.Evaluate(Ease.OutFlash, 2f / 3f);
        // Both dips are taken at 2/3, where the plain flash is down at 0, so they can be compared
        // directly.
        var inDipLate = 2f / 3f - EaseFunctions.Evaluate(Ease.InFlash, 2f / 3f);
        Assert.True(outDipLate > inDipLate, $"out {outDipLate} vs in {inDipLate}");
        Assert.True(EaseFunctions.Evaluate(Ease.InFlash, 1f / 3f) > EaseFunctions.Evaluate(Ease.OutFlash, 1f / 3f));

        // A full decay flattens the flicker by the end.
        var decayed = 2f / 3f - EaseFunctions.Evaluate(Ease.Flash, 2f / 3f, period: 1f);
        // Without decay the value at 2/3 is 0 and the dip is the full 2/3. A smaller dip means
        // that the decay has lifted the low point.
        Assert.True(decayed < 2f / 3f);
    }

    /// <summary>
    /// Takes 401 points in steps of 1/400, both ends included, which is fine enough to catch the
    /// peaks within the ranges asserted.
    /// </summary>
    private static float[] Sample(Ease ease, float? overshoot = null) =>
        Enumerable.Range(0, 401).Select(i => EaseFunctions.Evaluate(ease, i / 400f, overshoot)).ToArray();
}
