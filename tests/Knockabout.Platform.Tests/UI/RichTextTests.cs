/*
 * Checks how RichText.Parse splits text into sized runs. The Runs helper prints each run as the
 * source characters it covers plus its size, so one expected string pins start, length and size
 * together. A tag that takes effect disappears between runs, while a rejected one stays inside a
 * run's text.
 */
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class RichTextTests
{
    private static string Runs(string text, float baseSize = 10f)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, baseSize, runs);
        return string.Join(" ", runs.Select(r => $"[{text.Substring(r.Start, r.Length)}@{r.Size:0.##}]"));
    }

    /// <summary>
    /// Percentages apply to the enclosing size, not the base: 10 × 200% = 20, then 20 × 50% = 10.
    /// </summary>
    [Theory]
    [InlineData("plain text", "[plain text@10]")]
    [InlineData("a<size=50>b</size>c", "[a@10] [b@50] [c@10]")]
    [InlineData("<size=200%>x<size=50%>y</size>z</size>w", "[x@20] [y@10] [z@20] [w@10]")]
    [InlineData("<size=24>open to the end", "[open to the end@24]")]
    [InlineData("<SIZE=12.5>x</Size>", "[x@12.5]")]
    [InlineData("<size=30></size>", "")]
    [InlineData("", "")]
    public void Parse_SplitsSizeRuns(string text, string expected) => Assert.Equal(expected, Runs(text));

    [Theory]
    [InlineData("<size=abc>x")]
    [InlineData("<size=10x")]
    [InlineData("<size=>x")]
    [InlineData("<size=-5>x")]
    [InlineData("<size=1.2.3>x")]
    [InlineData("</size>x")]
    [InlineData("<b>bold</b> <color=red>x</color>")]
    [InlineData("a < b > c")]
    public void Parse_LeavesMalformedAndUnknownTagsAsText(string text) => Assert.Equal($"[{text}@10]", Runs(text));

    [Fact]
    public void Parse_KeepsUnmatchedCloseAfterTheStackEmpties()
    {
        // The first close ends the 20 run. The second finds nothing open, so it stays as
        // characters at base size.
        Assert.Equal("[a@20] [b</size>c@10]", Runs("<size=20>a</size>b</size>c"));
    }

    [Fact]
    public void Parse_LeavesTagsDeeperThanTheLimitAsText()
    {
        // The first MaxDepth tags are consumed and the one beyond the limit survives as text
        // before the x.
        var text = string.Concat(Enumerable.Repeat("<size=11>", RichText.MaxDepth + 1)) + "x";
        var runs = new List<TextRun>();

        RichText.Parse(text, 10f, runs);

        var last = Assert.Single(runs);
        Assert.Equal("<size=11>x", text.Substring(last.Start, last.Length));
    }
}
