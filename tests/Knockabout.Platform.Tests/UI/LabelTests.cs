/*
 * Checks how a Label measures and lays out its text: preferred size, wrapping, alignment,
 * baselines, caching and shrinking to fit. MakeLabel puts a label in the middle of a fresh canvas;
 * its box and font size are in canvas units, while layouts report pixels. The expected numbers
 * rest on the fixed character widths of the measurer in use, so changing that measurer changes
 * them too.
 */
using System.Numerics;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

// Canvas scale 0.5: a font size of 40 canvas units is 20 px; the headless measurer makes a
// character 0.55 × size wide and a line 1.2 × size tall.
public sealed class LabelTests
{
    private static Label MakeLabel(UiFixture f, string text, Vector2 size, float fontSize = 40)
    {
        var canvas = f.Canvas();
        var label = f.Rect("label", canvas, Vector2.Zero, size).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    private static List<string> RunTexts(TextLayout layout)
    {
        var list = new List<string>();
        foreach (var run in layout.Runs)
        {
            list.Add(layout.TextOf(run).ToString());
        }
        return list;
    }

    /// <summary>
    /// Width depends on the text length alone, not on font size or weight, so a run's width gives
    /// its character count: 12 characters at 10 px are 120. Calls tells a rebuilt layout from a
    /// reused one.
    /// </summary>
    private sealed class CountingMeasurer(float charWidth) : ITextMeasurer
    {
        public int Calls { get; private set; }

        public Vector2 Measure(ReadOnlySpan<char> text, float fontSizePixels, bool bold)
        {
            Calls++;
            return new Vector2(text.Length * charWidth, fontSizePixels);
        }
    }

    /// <summary>
    /// "Hello" is 5 × 11 = 55 px, or 110 units, and its line is 24 px, or 48 units. Two lines take
    /// the width of the longer one and twice the height. Empty text has zero height, not that of
    /// one line.
    /// </summary>
    [Theory]
    [InlineData("Hello", true, 110f, 48f)]
    [InlineData("Hi\nthere", true, 110f, 96f)]
    [InlineData("<size=200%>A</size>b", true, 66f, 96f)] // 22 px + 11 px wide, as tall as the big run
    [InlineData("<size=200%>A</size>b", false, 440f, 48f)] // tags shown as 20 characters
    [InlineData("", true, 0f, 0f)]
    public void PreferredSize_MeasuresInCanvasUnits(string text, bool rich, float width, float height)
    {
        using var f = new UiFixture();
        var label = MakeLabel(f, text, new Vector2(2000, 200));
        label.RichText = rich;

        var size = label.PreferredSize;

        Assert.Equal(width, size.X, 2);
        Assert.Equal(height, size.Y, 2);
    }

    [Fact]
    public void Layout_WrapsBetweenWords_AndAlignsLines()
    {
        using var f = new UiFixture();
        // 100 units = 50 px wide; 20-unit type is 10 px, 5.5 px a character
        var label = MakeLabel(f, "aaaa bbbb cccc", new Vector2(100, 200), fontSize: 20);
        label.Alignment = TextAlignment.BottomRight;
        var rect = label.RectTransform.GetScreenRect();

        var layout = label.GetLayout();

        // "aaaa bbbb" is 9 × 5.5 = 49.5 px and just fits in 50; the third word would make it 77.
        // The space at the break belongs to neither run.
        Assert.Equal(["aaaa bbbb", "cccc"], RunTexts(layout));
        Assert.Equal(2, layout.LineCount);
        foreach (var run in layout.Runs)
        {
            Assert.Equal(rect.XMax, run.Position.X + run.Size.X, 3);
        }
        Assert.Equal(rect.YMax, layout.Bounds.YMax, 3);

        label.WrapMode = TextWrapMode.NoWrap;
        Assert.Equal(1, label.GetLayout().LineCount);
    }

    [Fact]
    public void Layout_KeepsRunsOfDifferentSizesOnOneBaseline()
    {
        using var f = new UiFixture();
        var label = MakeLabel(f, "x<size=50%>small</size>x", new Vector2(1000, 400));

        var layout = label.GetLayout();

        Assert.Equal(3, layout.RunCount);
        var runs = layout.Runs;
        Assert.Equal(20f, runs[0].FontSizePixels);
        Assert.Equal(10f, runs[1].FontSizePixels);
        // The bottom edges of the run boxes stand for the baseline, so the smaller run has to
        // start lower than the larger one.
        Assert.Equal(runs[0].Position.Y + runs[0].Size.Y, runs[1].Position.Y + runs[1].Size.Y, 3);
        Assert.Equal(runs[0].Position.X + runs[0].Size.X, runs[1].Position.X, 3);
    }

    [Fact]
    public void Layout_IsCached_RemeasuredOnChange_AndOnlyMovedWhenTheRectMoves()
    {
        using var f = new UiFixture();
        var label = MakeLabel(f, "cached words", new Vector2(1000, 200));
        var measurer = new CountingMeasurer(10f);
        // Installed before the first GetLayout, so the count covers the first build.
        f.Ui.TextMeasurer = measurer;

        var first = label.GetLayout().Runs[0];
        var calls = measurer.Calls;
        label.GetLayout();
        Assert.Equal(calls, measurer.Calls);
        Assert.Equal(120f, first.Size.X); // the installed measurer is used

        label.RectTransform.AnchoredPosition = new Vector2(100, 0);
        var moved = label.GetLayout().Runs[0];
        Assert.Equal(calls, measurer.Calls);
        // 100 units are 50 px at scale 0.5. The unchanged call count shows that the runs were
        // shifted without being measured again.
        Assert.Equal(first.Position.X + 50f, moved.Position.X, 3);

        label.Text = "changed";
        Assert.Equal(70f, label.GetLayout().Runs[0].Size.X);
        Assert.True(measurer.Calls > calls);
    }

    [Fact]
    public void ShrinkOverflow_ScalesTheTypeDownToFit_NoSmallerThanTheMinimum()
    {
        using var f = new UiFixture();
        var label = MakeLabel(f, "a rather long line of text", new Vector2(200, 60));
        label.WrapMode = TextWrapMode.NoWrap;
        label.Overflow = TextOverflow.Shrink;
        label.MinFontSize = 4;
        var rect = label.RectTransform.GetScreenRect();

        var layout = label.GetLayout();

        // At full size the line is 26 × 11 = 286 px in a 100 px box, so the scale settles near
        // 0.35. That is about 14 units, still above the minimum of 4.
        Assert.InRange(layout.FontScale, 0.1f, 0.99f);
        Assert.True(layout.Size.X <= rect.Width + 0.01f);
        Assert.True(layout.Size.X > rect.Width * 0.95f); // the largest size that fits, not just any

        label.MinFontSize = 20;
        // The minimum wins over fitting: 20 / 40 = 0.5, which leaves the line about 143 px wide in
        // the 100 px box.
        Assert.Equal(0.5f, label.GetLayout().FontScale, 3);
    }
}
