namespace Knockabout.Platform.UI;

/// <summary>A stretch of displayed text of one font size: <see cref="Length"/> characters of the source text from <see cref="Start"/>.</summary>
/// <param name="Start">Index of the first character in the source text.</param>
/// <param name="Length">Number of characters.</param>
/// <param name="Size">Font size, in the units of the base size given to <see cref="RichText.Parse"/>.</param>
public readonly record struct TextRun(int Start, int Length, float Size);
