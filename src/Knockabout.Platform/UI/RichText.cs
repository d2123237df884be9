using System.Globalization;

namespace Knockabout.Platform.UI;

/// <summary>
/// The rich-text markup of labels: <c>&lt;size=N&gt;</c> sets the size to N (the units of the
/// label's font size), <c>&lt;size=N%&gt;</c> to N percent of the enclosing size, and
/// <c>&lt;/size&gt;</c> returns to the enclosing size. Tags nest (up to
/// <see cref="MaxDepth"/> deep) and are case-insensitive; a tag left open runs to the end.
/// Anything else in angle brackets, a malformed size tag, or a closing tag without an opening
/// one is ordinary text.
/// </summary>
public static class RichText
{
    /// <summary>How deep size tags nest; deeper opening tags are left as text.</summary>
    public const int MaxDepth = 16;

    private const string Open = "<size=";
    private const string Close = "</size>";

    /// <summary>
    /// Clears <paramref name="runs"/> and fills it with the displayed text as runs of one size
    /// each, in order, tags removed. Runs index into <paramref name="text"/>; empty stretches
    /// between tags give no run.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, float baseSize, List<TextRun> runs)
    {
        runs.Clear();
        Span<float> stack = stackalloc float[MaxDepth];
        var depth = 0;
        var size = baseSize;
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (depth < MaxDepth && TryOpen(text[i..], size, out var length, out var newSize))
                {
                    Add(runs, start, i - start, size);
                    stack[depth++] = size;
                    size = newSize;
                    i += length;
                    start = i;
                    continue;
                }
                if (depth > 0 && text[i..].StartsWith(Close, StringComparison.OrdinalIgnoreCase))
                {
                    Add(runs, start, i - start, size);
                    size = stack[--depth];
                    i += Close.Length;
                    start = i;
                    continue;
                }
            }
            i++;
        }
        Add(runs, start, text.Length - start, size);
    }

    /// <summary>Clears <paramref name="runs"/> and fills it with the text as one run (rich text off).</summary>
    public static void Plain(ReadOnlySpan<char> text, float baseSize, List<TextRun> runs)
    {
        runs.Clear();
        Add(runs, 0, text.Length, baseSize);
    }

    private static void Add(List<TextRun> runs, int start, int length, float size)
    {
        if (length > 0)
        {
            runs.Add(new TextRun(start, length, size));
        }
    }

    private static bool TryOpen(ReadOnlySpan<char> s, float current, out int length, out float size)
    {
        length = 0;
        size = current;
        if (!s.StartsWith(Open, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var p = Open.Length;
        var numberStart = p;
        var dots = 0;
        while (p < s.Length && (char.IsAsciiDigit(s[p]) || s[p] == '.'))
        {
            dots += s[p] == '.' ? 1 : 0;
            p++;
        }
        var number = s[numberStart..p];
        if (number.Length == 0 || dots > 1 || !float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }
        var percent = p < s.Length && s[p] == '%';
        if (percent)
        {
            p++;
        }
        if (p >= s.Length || s[p] != '>')
        {
            return false;
        }
        length = p + 1;
        size = percent ? current * value / 100f : value;
        return true;
    }
}
