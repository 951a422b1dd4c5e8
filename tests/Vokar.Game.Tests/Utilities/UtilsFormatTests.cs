/*
 * Pins down the text that Utils produces for large numbers, durations, time stamps and flag emoji,
 * through tables of inputs and exact outputs. The calls need no engine host, so there is no setup
 * beyond the culture that MinifyLong's separators depend on.
 */
using System.Globalization;
using Orvandel.Utilities;

namespace Vokar.Game.Tests.Utilities;

public sealed class UtilsFormatTests
{
    /// <summary>
    /// Values under 10,000 are written out, as are negative ones. Two-digit results are rounded to
    /// one decimal, so 12,345 gives 12.3K and 99,999 gives 100K. Longer results drop the fraction
    /// instead: 9,999,999 gives 9,999K, not 10,000K. A unit takes over at ten of its own, so
    /// 1,500,000,000 is still 1,500M.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(9_999L, "9,999")]
    [InlineData(10_000L, "10K")]
    [InlineData(12_345L, "12.3K")]
    [InlineData(99_999L, "100K")]
    [InlineData(100_000L, "100K")]
    [InlineData(9_999_999L, "9,999K")]
    [InlineData(10_000_000L, "10M")]
    [InlineData(12_500_000L, "12.5M")]
    [InlineData(123_456_789L, "123M")]
    [InlineData(1_500_000_000L, "1,500M")]
    [InlineData(10_000_000_000L, "10B")]
    [InlineData(123_456_789_012L, "123B")]
    [InlineData(-5_000_000L, "-5,000,000")]
    [InlineData(long.MaxValue, "9,223,372,036B")]
    public void MinifyLong(long value, string shown)
    {
        // The expected commas and points are those of en-US. The finally block restores the
        // culture even when the assertion fails, so other tests on the thread are unaffected.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal(shown, Utils.MinifyLong(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Seconds are rounded before they are split, so 59.9996 carries over to 01:00. Larger units
    /// are dropped, not added on: 3600 shows 00:00 in the short form, and 90061, a day plus
    /// 01:01:01, loses its day in the long one. NaN and infinity count as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00", "00:00:00")]
    [InlineData(59.9996f, "01:00", "00:01:00")]
    [InlineData(61.4f, "01:01", "00:01:01")]
    [InlineData(3600f, "00:00", "01:00:00")]
    [InlineData(3725f, "02:05", "01:02:05")]
    [InlineData(90061f, "01:01", "01:01:01")]
    [InlineData(float.NaN, "00:00", "00:00:00")]
    [InlineData(float.PositiveInfinity, "00:00", "00:00:00")]
    public void ClockDurations(float seconds, string mmss, string hhmmss)
    {
        Assert.Equal(mmss, Utils.GetMMSSTimeFromSeconds(seconds));
        Assert.Equal(hhmmss, Utils.GetHHMMSSTimeFromSeconds(seconds));
    }

    [Fact]
    public void TimeStampsCarryEveryFieldZeroPadded()
    {
        var time = new DateTime(2024, 3, 7, 9, 5, 2, 41, DateTimeKind.Utc);
        Assert.Equal("2024-03-07-09-05-02-041", Utils.GetTimeStampAsString(time));
        Assert.Equal(20240307090502041L, Utils.GetTimeStampAsLong(time));
        // Four digits for the year, two for each of five fields and three for milliseconds make
        // 17, so an unpadded field would show up as a shorter number.
        Assert.Equal(17, Utils.GetTimeStampAsLong().ToString(CultureInfo.InvariantCulture).Length);
    }

    /// <summary>
    /// Each letter maps to the regional indicator at the same distance from A, which is U+1F1E6: F
    /// is five letters on, hence U+1F1EB. An empty code gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("fr", "\U0001F1EB\U0001F1F7")]
    [InlineData("FR", "\U0001F1EB\U0001F1F7")]
    [InlineData("sA", "\U0001F1F8\U0001F1E6")]
    [InlineData("", "")]
    public void FlagEmojiIsTheRegionalIndicatorsOfTheUpperCasedCode(string code, string emoji) =>
        Assert.Equal(emoji, Utils.GetFlagEmoji(code));
}
