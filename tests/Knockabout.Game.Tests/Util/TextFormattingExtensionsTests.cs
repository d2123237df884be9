/*
 * Pins the exact text that the number, ordinal, time and distance formatting extensions produce,
 * by calling each with literal inputs and comparing whole strings. Most cases go through
 * GetNumberWithSuffix, which divides an amount by its power of a thousand and appends the letters
 * of that group; MagnitudeGroup and GetSuffix, which deal with the group and its letters, are also
 * checked directly at their edges. Numbers follow the current culture, so the expected strings
 * with a decimal point need a culture that writes one. Only the culture test changes that setting,
 * and it puts the old value back.
 */
using System.Globalization;
using VortanUtils;
using static VortanUtils.TextFormattingExtensions;

namespace Knockabout.Game.Tests.Util;

public class TextFormattingExtensionsTests
{
    /// <summary>
    /// The number of decimals is picked before rounding: 99,999 is 99.999K, still in the
    /// one-decimal band, and so reads "100.0K", while 123,456 is past 100 of a unit and loses its
    /// decimals. double.MaxValue is about 1.797e308, which is 179.7 of group 102 (1e306), hence
    /// "180dC". Positive infinity alone gives "0.0", not "0".
    /// </summary>
    [Theory]
    // the worked examples, with the game's arguments (1, no space, no size tag, default rounding)
    [InlineData(0d, "0")]
    [InlineData(50d, "50")]
    [InlineData(100d, "100")]
    [InlineData(999d, "999")]
    [InlineData(1500d, "1.5K")]
    [InlineData(9_999d, "10.0K")]
    [InlineData(12_345d, "12.3K")]
    [InlineData(123_456d, "123K")]
    [InlineData(2_500_000d, "2.5M")]
    [InlineData(2.5e12, "2.5t")]
    [InlineData(2.5e15, "2.5q")]
    [InlineData(2.5e18, "2.5Q")]
    [InlineData(2.5e33, "2.5D")]
    [InlineData(2.5e36, "2.5uD")]
    [InlineData(2.5e300, "2.5C")]
    // the strict "> 100" boundary, the one-decimal band below 100 of a unit, and negatives
    [InlineData(101d, "101")]
    [InlineData(250d, "250")]
    [InlineData(99_999d, "100.0K")]
    [InlineData(-5d, "0")]
    [InlineData(-2.5e9, "0")]
    // exact powers of ten open their group
    [InlineData(1000d, "1.0K")]
    [InlineData(1e6, "1.0M")]
    [InlineData(1e9, "1.0B")]
    [InlineData(1e300, "1.0C")]
    [InlineData(double.MaxValue, "180dC")]
    // a non-finite amount is never shown as "NaN" or "∞"
    [InlineData(double.NaN, "0")]
    [InlineData(double.NegativeInfinity, "0")]
    [InlineData(double.PositiveInfinity, "0.0")]
    public void GetNumberWithSuffix_WritesTheGameLabel_ForEachAmount(double num, string expected)
    {
        Assert.Equal(expected, num.GetNumberWithSuffix(1, false, -1f, false, RoundingType.Default));
    }

    /// <summary>
    /// Case carries meaning: group 7 is "s" and group 8 is "S". For the two-letter names below 100
    /// the letters come from the group less one: 46 gives 45, so the ones letter is "Q" and the
    /// tens letter "q". Group 101 is "uC", so that subtraction does not carry on past the hundred.
    /// </summary>
    [Theory]
    [InlineData(3, "B")]
    [InlineData(4, "t")]
    [InlineData(7, "s")]
    [InlineData(8, "S")]
    [InlineData(9, "o")]
    [InlineData(10, "n")]
    [InlineData(11, "D")]
    [InlineData(12, "uD")]
    [InlineData(14, "tD")]
    [InlineData(20, "nD")]
    [InlineData(21, "V")]
    [InlineData(45, "qq")]
    [InlineData(46, "Qq")]
    [InlineData(98, "SN")]
    [InlineData(99, "oN")] // by the rule: ones letter 98 mod 10, tens letter 98 / 10
    [InlineData(101, "uC")]
    [InlineData(102, "dC")]
    public void GetNumberWithSuffix_NamesEachGroup_CaseKept(int group, string suffix)
    {
        // The invariant culture makes the point in "2.5e36" read as a decimal separator on any
        // machine. The factor 2.5 keeps the value far from the edges of its group, so only the
        // suffix is in question.
        var num = double.Parse($"2.5e{3 * group}", CultureInfo.InvariantCulture);
        Assert.Equal("2.5" + suffix, num.GetNumberWithSuffix());
    }

    /// <summary>
    /// Group 102 is the highest a finite double can reach, so 103 is the first number above the
    /// range. Values outside it have to give an empty string, not an index exception.
    /// </summary>
    [Fact]
    public void GetSuffix_IsEmpty_PastTheTables()
    {
        Assert.Equal("", GetSuffix(0));
        Assert.Equal("", GetSuffix(-4));
        Assert.Equal("", GetSuffix(103));
        Assert.Equal("", GetSuffix(int.MaxValue));
    }

    [Fact]
    public void MagnitudeGroup_IsExact_AtAndJustBelowEveryPowerOfAThousand()
    {
        // the platform's log10 rounds up to the integer just below most powers of ten
        for (var k = 1; k <= 102; k++)
        {
            // Parsing yields the double nearest to the power of ten; a computed power could land a
            // step away and move the very edge being tested.
            var power = double.Parse($"1e{3 * k}", CultureInfo.InvariantCulture);
            Assert.Equal(k, MagnitudeGroup(power));
            // BitDecrement gives the next double down, so for k = 2 the pair is 1e6 in group 2 and
            // its closest lower neighbour in group 1.
            Assert.Equal(k - 1, MagnitudeGroup(Math.BitDecrement(power)));
        }
        // Both values would round up to the next power if written with few decimals, yet the group
        // is taken from the unrounded number.
        Assert.Equal(0, MagnitudeGroup(999.999));
        Assert.Equal(1, MagnitudeGroup(999_999.9));
    }

    /// <summary>
    /// Up and Down act on the last digit written: 1.234K with one decimal becomes 1.3K or 1.2K. A
    /// value already exact at that digit must stay put, so 1,200 remains 1.2K under Up. Below 1,000
    /// no decimals are written, which is why 50.2 goes up to 51.
    /// </summary>
    [Theory]
    [InlineData(1_234d, 1, RoundingType.Up, "1.3K")]
    [InlineData(1_234d, 1, RoundingType.Down, "1.2K")]
    [InlineData(1_200d, 1, RoundingType.Up, "1.2K")]
    [InlineData(9_960d, 1, RoundingType.Up, "10.0K")]
    // exact at two decimals: in 32-bit float 1.20 went up to 1.21 and 1.05 down to 1.04
    [InlineData(1_200d, 2, RoundingType.Up, "1.20K")]
    [InlineData(1_050d, 2, RoundingType.Down, "1.05K")]
    [InlineData(1_234d, 2, RoundingType.Up, "1.24K")]
    [InlineData(1_239d, 2, RoundingType.Down, "1.23K")]
    // from 10 to 100 of a unit: one decimal whatever the precision
    [InlineData(12_345d, 1, RoundingType.Up, "12.4K")]
    [InlineData(12_345d, 3, RoundingType.Down, "12.3K")]
    [InlineData(12_300d, 1, RoundingType.Up, "12.3K")]
    // whole numbers
    [InlineData(123_456d, 1, RoundingType.Up, "124K")]
    [InlineData(123_956d, 1, RoundingType.Down, "123K")]
    [InlineData(50.2d, 1, RoundingType.Up, "51")]
    [InlineData(50.7d, 1, RoundingType.Down, "50")]
    [InlineData(100d, 1, RoundingType.Up, "100")]
    public void GetNumberWithSuffix_RoundsAtTheWrittenPrecision(double num, int precision, RoundingType rounding, string expected)
    {
        Assert.Equal(expected, num.GetNumberWithSuffix(precision, false, -1f, false, rounding));
    }

    /// <summary>
    /// 1.5 becomes 2 whether midpoints go away from zero or to the even digit, so these cases do
    /// not settle which rule applies. 999 ignores the precision of 3 because it has no unit.
    /// </summary>
    [Theory]
    [InlineData(1_500d, 0, "2K")]
    [InlineData(1_500d, 3, "1.500K")]
    [InlineData(1_500d, -1, "2K")] // a negative count is treated as none, not a format error
    [InlineData(999d, 3, "999")]
    public void GetNumberWithSuffix_UsesMaxPrecision_OnlyBelowTenOfAUnit(double num, int precision, string expected)
    {
        Assert.Equal(expected, num.GetNumberWithSuffix(precision));
    }

    [Fact]
    public void GetNumberWithSuffix_WrapsAndSpacesTheSuffix_OnlyWhenThereIsOne()
    {
        Assert.Equal("1.5 <size=0.8>K</size>", 1500d.GetNumberWithSuffix(1, true, 0.8f, false, RoundingType.Default));
        Assert.Equal("1.5<size=0.8>K</size>", 1500d.GetNumberWithSuffix(1, false, 0.8f, false, RoundingType.Default));
        Assert.Equal("1.5 K", 1500d.GetNumberWithSuffix(1, true, -1f, false, RoundingType.Default));
        Assert.Equal("2.5 <size=12>uD</size>", 2.5e36.GetNumberWithSuffix(1, true, 12f, false, RoundingType.Default));
        // 50 has no suffix, so neither the requested space nor an empty size tag may trail the
        // number.
        Assert.Equal("50", 50d.GetNumberWithSuffix(1, true, 0.8f, false, RoundingType.Default));
        // the small-suffix switch changes nothing
        Assert.Equal(2.5e36.GetNumberWithSuffix(1, true, 0.8f, false), 2.5e36.GetNumberWithSuffix(1, true, 0.8f, true));
    }

    [Fact]
    public void GetNumberWithSuffix_FloatOverload_MatchesTheDoubleOne()
    {
        Assert.Equal("1.5K", 1500f.GetNumberWithSuffix(1, false, -1f, false, RoundingType.Default));
        // 16,777,216 is 2^24, up to which a float holds whole numbers exactly, so widening it to
        // double loses nothing and the label must be the same.
        Assert.Equal("16.8M", 16_777_216f.GetNumberWithSuffix());
        Assert.Equal("250", 250f.GetNumberWithSuffix());
    }

    [Fact]
    public void Numbers_FollowTheCurrentCulture_ButTheSizeTagStaysInvariant()
    {
        // InvariantCulture itself is read-only, so the separator can only be changed on a clone.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        // The finally block restores the culture even when an assertion throws; otherwise later
        // code in the same context would write commas.
        try
        {
            Assert.Equal("1,5K", 1500d.GetNumberWithSuffix());
            Assert.Equal("1,5 <size=0.8>K</size>", 1500d.GetNumberWithSuffix(1, true, 0.8f));
            Assert.Equal("1,23km", 1234d.GetMetricNumber(2, 0));
            Assert.Equal("01 : 15", 75.9f.FloatToTime());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The last two digits are looked at before the last one: 111 ends in 11 and takes "th", while
    /// 101 ends in 1 and takes "st". The sign must not matter, although the % operator keeps it:
    /// -12 % 100 is -12.
    /// </summary>
    [Theory]
    [InlineData(0, "th")]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "st")]
    [InlineData(22, "nd")]
    [InlineData(23, "rd")]
    [InlineData(101, "st")]
    [InlineData(111, "th")]
    [InlineData(112, "th")]
    [InlineData(1000, "th")]
    [InlineData(-1, "st")]
    [InlineData(-12, "th")]
    public void GetLastIntegerSuffix_GivesTheEnglishOrdinal(int num, string expected)
    {
        Assert.Equal(expected, num.GetLastIntegerSuffix());
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.99 stays at 59, and minutes run past 60 without turning
    /// into hours. For 132,942,296 the quotient is 2215704.93, but floats of that size step by
    /// 0.25, so a float division lands on 2215705, one minute too many.
    /// </summary>
    [Theory]
    [InlineData(0f, "00 : 00")]
    [InlineData(75.9f, "01 : 15")]
    [InlineData(3600f, "60 : 00")]
    [InlineData(59.99f, "00 : 59")]
    [InlineData(6000.5f, "100 : 00")]
    [InlineData(132_942_296f, "2215704 : 56")] // float arithmetic gave "2215705 : -8" here
    [InlineData(-5f, "00 : 00")]
    [InlineData(float.NaN, "00 : 00")]
    public void FloatToTime_WritesWholeMinutesAndSeconds(float timer, string expected)
    {
        Assert.Equal(expected, timer.FloatToTime());
    }

    /// <summary>
    /// Metres are written whole whatever the decimals argument says; it counts only from 1,000 up,
    /// where kilometres begin. The last argument is the number of spaces before the unit, and a
    /// negative one means none: 1500 with 0 and -2 gives "2km".
    /// </summary>
    [Theory]
    [InlineData(950d, 1, 1, "950 m")]
    [InlineData(1234d, 2, 0, "1.23km")]
    [InlineData(999.4d, 1, 0, "999m")]
    [InlineData(1000d, 1, 0, "1.0km")]
    [InlineData(0d, 0, 0, "0m")]
    [InlineData(12.6d, 0, 3, "13   m")]
    [InlineData(1500d, 0, -2, "2km")]
    [InlineData(1234d, -1, 1, "1 km")] // a negative count of decimals means none, not a format error
    public void GetMetricNumber_WritesMetresOrKilometres(double num, int decimals, int spaces, string expected)
    {
        Assert.Equal(expected, num.GetMetricNumber(decimals, spaces));
    }
}
