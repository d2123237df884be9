using System.Globalization;

namespace VortanUtils;

/// <summary>
/// Short labels for the screen: money with a magnitude suffix (1.5K, 12.3M, ...), English
/// ordinal suffixes, a minutes-and-seconds clock and metre/kilometre distances. All pure.
/// </summary>
/// <remarks>
/// Displayed numbers use the current culture's number format (its decimal separator), as the
/// device would show them; markup (the size tag's value) is always written invariant, because
/// the label's rich-text parser only reads a "." there.
/// </remarks>
public static class TextFormattingExtensions
{
    /// <summary>Extra rounding of the scaled value before it is written.</summary>
    public enum RoundingType
    {
        /// <summary>No extra rounding (the format's own rounding only).</summary>
        Default = 0,

        /// <summary>Towards the next higher value at the written precision.</summary>
        Up = 1,

        /// <summary>Towards the next lower value at the written precision.</summary>
        Down = 2,
    }

    /// <summary>Suffix letters for the ones of a magnitude group, index 0 to 9.</summary>
    public static readonly IReadOnlyList<string> SMALL_SUFFIX = Array.AsReadOnly(["", "u", "d", "t", "q", "Q", "s", "S", "o", "n"]);

    /// <summary>Suffix letters for the tens of a magnitude group, index 0 to 9.</summary>
    public static readonly IReadOnlyList<string> BIG_SUFFIX = Array.AsReadOnly(["", "D", "V", "T", "q", "Q", "s", "S", "O", "N"]);

    // The nearest double to each power of ten up to the largest finite one; the group is read
    // against these rather than from a logarithm, which rounds up just below a power of ten.
    private static readonly double[] PowersOfTen = BuildPowersOfTen();

    /// <summary>
    /// <paramref name="num"/> divided down by thousands with a magnitude suffix: 1500 gives
    /// "1.5K", 12,345 "12.3K", 2.5 × 10^36 "2.5uD". Amounts of 100 or less, and from 100 of a
    /// suffix unit on, have no decimals; below 10 of a unit <paramref name="maxPrecision"/>
    /// decimals, from 10 to 100 one. Zero, negative and NaN amounts are written as 0 (+∞ as 0.0:
    /// its value counts as 0 but the amount as over 100).
    /// </summary>
    /// <param name="num">The amount.</param>
    /// <param name="maxPrecision">Decimals below 10 of a suffix unit (a negative count counts as 0).</param>
    /// <param name="useSpace">Put a space between the number and its suffix.</param>
    /// <param name="suffixSize">Wrap the suffix in a rich-text size tag of this size; −1 for none.</param>
    /// <param name="smallSuffix">Kept for callers; the suffix does not depend on it.</param>
    /// <param name="rounding">Extra rounding at the written precision.</param>
    public static string GetNumberWithSuffix(this double num, int maxPrecision = 1, bool useSpace = false, float suffixSize = -1f, bool smallSuffix = false, RoundingType rounding = RoundingType.Default)
    {
        _ = smallSuffix;
        var group = MagnitudeGroup(num);
        var suffix = GetSuffix(group);
        if (suffix.Length > 0)
        {
            if (suffixSize != -1f)
            {
                suffix = "<size=" + suffixSize.ToString(CultureInfo.InvariantCulture) + ">" + suffix + "</size>";
            }
            if (useSpace)
            {
                suffix = " " + suffix;
            }
        }

        var value = Math.Round(num / PowersOfTen[3 * group], 3, MidpointRounding.ToEven);
        // "at least 0" written so that NaN falls to 0 as well
        value = value > 0 ? value : 0;
        if (double.IsInfinity(value))
        {
            value = 0;
        }

        // a negative count would make "F-1", which the formatter rejects
        var precision = Math.Max(0, maxPrecision);
        string text;
        if (num > 100 && value < 10)
        {
            text = Round(value, precision, rounding).ToString("F" + precision.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);
        }
        else if (num > 100 && value < 100)
        {
            text = Round(value, 1, rounding).ToString("F1", CultureInfo.CurrentCulture);
        }
        else
        {
            text = Round(value, 0, rounding).ToString("F0", CultureInfo.CurrentCulture);
        }
        return text + suffix;
    }

    /// <summary>The <see cref="GetNumberWithSuffix(double,int,bool,float,bool,RoundingType)"/> of a 32-bit amount.</summary>
    public static string GetNumberWithSuffix(this float num, int maxPrecision = 1, bool useSpace = false, float suffixSize = -1f, bool smallSuffix = false, RoundingType rounding = RoundingType.Default) =>
        GetNumberWithSuffix((double)num, maxPrecision, useSpace, suffixSize, smallSuffix, rounding);

    /// <summary>The English ordinal suffix of <paramref name="num"/>: 1 "st", 2 "nd", 3 "rd", 11 to 13 and the rest "th".</summary>
    public static string GetLastIntegerSuffix(this int num)
    {
        var text = num.ToString(CultureInfo.InvariantCulture);
        var last = text[^1];
        var beforeLast = text.Length > 1 ? text[^2] : ' ';
        if (beforeLast == '1')
        {
            return "th";
        }
        return last switch
        {
            '1' => "st",
            '2' => "nd",
            '3' => "rd",
            _ => "th",
        };
    }

    /// <summary>
    /// Whole minutes and seconds of <paramref name="timer"/> seconds as "mm : ss" (two digits at
    /// least): 75.9 gives "01 : 15", 3600 "60 : 00". Negative and non-finite times show "00 : 00".
    /// </summary>
    public static string FloatToTime(this float timer)
    {
        // a clock that ran past zero would otherwise read "-01 : 55"
        double t = float.IsFinite(timer) && timer > 0f ? timer : 0f;
        // in float arithmetic, times past about 10^8 s came out with negative seconds
        var minutes = Math.Floor(t / 60.0);
        var seconds = Math.Floor(t - minutes * 60.0);
        return string.Format(CultureInfo.CurrentCulture, "{0:00} : {1:00}", minutes, seconds);
    }

    /// <summary>
    /// A distance in metres: below 1000 whole metres and "m", from 1000 on kilometres with
    /// <paramref name="numbersAfterComa"/> decimals and "km", with
    /// <paramref name="spacesAfterNumber"/> spaces before the unit: 950 with (1, 1) gives
    /// "950 m", 1234 with (2, 0) "1.23km".
    /// </summary>
    public static string GetMetricNumber(this double num, int numbersAfterComa, int spacesAfterNumber)
    {
        var spaces = new string(' ', Math.Max(0, spacesAfterNumber));
        if (num < 1000)
        {
            return num.ToString("F0", CultureInfo.CurrentCulture) + spaces + "m";
        }
        var decimals = Math.Max(0, numbersAfterComa).ToString(CultureInfo.InvariantCulture);
        return (num / 1000).ToString("F" + decimals, CultureInfo.CurrentCulture) + spaces + "km";
    }

    /// <summary>
    /// The suffix of magnitude group <paramref name="group"/> (the amount divided by 1000 that
    /// many times): 0 none, 1 "K", 2 "M", 3 "B", 4 to 10 one letter, 100 to 102 "C", "uC", "dC",
    /// otherwise a ones letter and a tens letter ("D", "uD", "nN"); empty past the tables.
    /// </summary>
    internal static string GetSuffix(int group)
    {
        switch (group)
        {
            case <= 0:
                return "";
            case 1:
                return "K";
            case 2:
                return "M";
            case 3:
                return "B";
            case <= 10:
                return SMALL_SUFFIX[(group - 1) % 10];
            case 100:
                return "C";
            case 101:
                return "uC";
            case 102:
                return "dC";
        }
        var tens = (group - 1) / 10;
        return tens < BIG_SUFFIX.Count ? SMALL_SUFFIX[(group - 1) % 10] + BIG_SUFFIX[tens] : "";
    }

    /// <summary>floor(log10(num)) / 3 for amounts from 1000 on, else 0.</summary>
    internal static int MagnitudeGroup(double num)
    {
        if (!(num >= 1000) || double.IsPositiveInfinity(num))
        {
            return 0;
        }
        var exponent = (int)Math.Floor(Math.Log10(num));
        // correct the logarithm by one either way against the exact table
        if (exponent + 1 < PowersOfTen.Length && num >= PowersOfTen[exponent + 1])
        {
            exponent++;
        }
        else if (num < PowersOfTen[exponent])
        {
            exponent--;
        }
        return exponent / 3;
    }

    private static double Round(double value, int decimals, RoundingType rounding)
    {
        if (rounding == RoundingType.Default || decimals > 20)
        {
            return value;
        }
        // decimal arithmetic is exact for these values (at most three decimals below 1000);
        // in float, rounding 1.20 up to two decimals gave 1.21
        var scale = 1m;
        for (var i = 0; i < decimals; i++)
        {
            scale *= 10m;
        }
        var scaled = (decimal)value * scale;
        var rounded = rounding == RoundingType.Up ? Math.Ceiling(scaled) : Math.Floor(scaled);
        return (double)(rounded / scale);
    }

    private static double[] BuildPowersOfTen()
    {
        var powers = new double[309];
        for (var i = 0; i < powers.Length; i++)
        {
            powers[i] = double.Parse("1e" + i.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        }
        return powers;
    }
}
