using System.Numerics;
using System.Runtime.InteropServices;

namespace Knockabout.Platform.UI;

/// <summary>
/// A label's text broken into lines and placed in screen pixels: the runs to draw, each of one
/// font size, positioned in the label's un-rotated screen rectangle (draw them turned by the
/// label's <see cref="RectTransform.ScreenRotation"/> about its <see cref="RectTransform.ScreenPivot"/>).
/// Owned and reused by its <see cref="Label"/>; rebuilt only when the text, its settings, the
/// rectangle or the measurer change.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextRun> _source = [];
    private readonly List<PlacedTextRun> _runs = [];
    private readonly List<Line> _lines = [];

    /// <summary>The text the runs index into.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The runs to draw, in reading order. Valid until the layout is rebuilt.</summary>
    public ReadOnlySpan<PlacedTextRun> Runs => CollectionsMarshal.AsSpan(_runs);

    /// <summary>Number of runs.</summary>
    public int RunCount => _runs.Count;

    /// <summary>Number of lines (0 for an empty text).</summary>
    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The box the lines fill, in screen pixels.</summary>
    public Rect Bounds { get; private set; }

    /// <summary>The factor the font sizes were shrunk by to fit (1 unless <see cref="TextOverflow.Shrink"/> shrank them).</summary>
    public float FontScale { get; internal set; } = 1f;

    /// <summary>The characters of one run.</summary>
    public ReadOnlySpan<char> TextOf(in PlacedTextRun run) => Text.AsSpan(run.Start, run.Length);

    // Breaks the text into lines at '\n' and, when maxWidth is finite, between words; runs are
    // placed relative to their line (x from the line start, y 0) until Place moves them.
    internal void Build(string text, bool rich, float fontSizePixels, bool bold, float maxWidth, ITextMeasurer measurer)
    {
        Text = text;
        _runs.Clear();
        _lines.Clear();
        if (rich)
        {
            RichText.Parse(text, fontSizePixels, _source);
        }
        else
        {
            RichText.Plain(text, fontSizePixels, _source);
        }
        var b = new Builder(this, text, bold, measurer);
        var lastWasNewline = false;
        for (var r = 0; r < _source.Count; r++)
        {
            var run = _source[r];
            var i = run.Start;
            var end = run.Start + run.Length;
            while (i < end)
            {
                if (text[i] == '\n')
                {
                    b.EndLine(run.Size);
                    lastWasNewline = true;
                    i++;
                    continue;
                }
                lastWasNewline = false;
                var j = i;
                while (j < end && text[j] != ' ' && text[j] != '\n')
                {
                    j++;
                }
                var k = j;
                while (k < end && text[k] == ' ')
                {
                    k++;
                }
                if (b.CanBreak && j > i)
                {
                    var wordWidth = measurer.Measure(text.AsSpan(i, j - i), run.Size, bold).X;
                    if (b.LineWidth + wordWidth > maxWidth)
                    {
                        b.EndLine(run.Size);
                    }
                }
                b.Append(i, k - i, run.Size, k > j);
                i = k;
            }
        }
        if (b.HasContent || lastWasNewline)
        {
            b.EndLine(_source.Count > 0 ? _source[^1].Size : fontSizePixels);
        }
        var width = 0f;
        var height = 0f;
        foreach (var line in _lines)
        {
            width = MathF.Max(width, line.Width);
            height += line.Height;
        }
        Size = new Vector2(width, height);
    }

    // Moves the runs into the rectangle by the alignment; within a line the runs are
    // bottom-aligned, so runs of different sizes share a baseline. Can be called again when
    // only the rectangle's position changed.
    internal void Place(Rect rect, TextAlignment alignment)
    {
        var top = alignment.Vertical switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.YMax - Size.Y,
            _ => rect.Y + (rect.Height - Size.Y) * 0.5f,
        };
        var span = CollectionsMarshal.AsSpan(_runs);
        var lineTop = top;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var left = AlignedLeft(rect, alignment.Horizontal, line.Width);
            for (var i = line.FirstRun; i < line.FirstRun + line.RunCount; i++)
            {
                ref var run = ref span[i];
                run = run with { Position = new Vector2(left + run.Position.X - line.Left, lineTop + line.Height - run.Size.Y) };
            }
            _lines[l] = line with { Left = left };
            lineTop += line.Height;
        }
        Bounds = new Rect(AlignedLeft(rect, alignment.Horizontal, Size.X), top, Size.X, Size.Y);
    }

    private static float AlignedLeft(Rect rect, HorizontalAlignment h, float width) => h switch
    {
        HorizontalAlignment.Left => rect.X,
        HorizontalAlignment.Right => rect.XMax - width,
        _ => rect.X + (rect.Width - width) * 0.5f,
    };

    private record struct Line(int FirstRun, int RunCount, float Width, float Height, float Left);

    // The line being filled: a pending segment (contiguous characters of one size) grows word
    // by word and becomes a placed run when the size changes, a tag intervenes or the line ends.
    private ref struct Builder(TextLayout layout, string text, bool bold, ITextMeasurer measurer)
    {
        private int _lineFirstRun = layout._runs.Count;
        private float _lineHeight;
        private float _segX;
        private int _segStart;
        private int _segLength;
        private float _segSize;
        private float _segWidth;
        private bool _endsWithSpace;

        public readonly bool HasContent => _segLength > 0 || layout._runs.Count > _lineFirstRun;

        public readonly float LineWidth => _segX + _segWidth;

        public readonly bool CanBreak => HasContent && _endsWithSpace;

        public void Append(int start, int length, float size, bool endsWithSpace)
        {
            if (_segLength > 0 && (size != _segSize || _segStart + _segLength != start))
            {
                Flush();
            }
            if (_segLength == 0)
            {
                _segStart = start;
                _segSize = size;
            }
            _segLength += length;
            _segWidth = measurer.Measure(text.AsSpan(_segStart, _segLength), _segSize, bold).X;
            _endsWithSpace = endsWithSpace;
        }

        public void EndLine(float emptyLineSize)
        {
            Flush();
            var runs = layout._runs;
            var count = runs.Count - _lineFirstRun;
            var width = 0f;
            if (count > 0)
            {
                // trailing spaces do not count toward the line's width or alignment
                var last = runs[^1];
                var length = last.Length;
                while (length > 0 && text[last.Start + length - 1] == ' ')
                {
                    length--;
                }
                if (length != last.Length)
                {
                    var w = length == 0 ? 0f : measurer.Measure(text.AsSpan(last.Start, length), last.FontSizePixels, bold).X;
                    runs[^1] = last with { Length = length, Size = new Vector2(w, last.Size.Y) };
                }
                width = runs[^1].Position.X + runs[^1].Size.X;
            }
            else
            {
                _lineHeight = measurer.Measure(" ", emptyLineSize, bold).Y;
            }
            layout._lines.Add(new Line(_lineFirstRun, count, width, _lineHeight, 0f));
            _lineFirstRun = runs.Count;
            _lineHeight = 0f;
            _segX = 0f;
            _segWidth = 0f;
            _endsWithSpace = false;
        }

        private void Flush()
        {
            if (_segLength == 0)
            {
                return;
            }
            var size = measurer.Measure(text.AsSpan(_segStart, _segLength), _segSize, bold);
            layout._runs.Add(new PlacedTextRun(_segStart, _segLength, _segSize, new Vector2(_segX, 0f), size, layout._lines.Count));
            _lineHeight = MathF.Max(_lineHeight, size.Y);
            _segX += size.X;
            _segWidth = 0f;
            _segLength = 0;
        }
    }
}
