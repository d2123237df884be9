using System.Numerics;

namespace Knockabout.Platform.UI;

/// <summary>
/// One piece of laid-out text: <see cref="Length"/> characters of the label's text from
/// <see cref="Start"/>, drawn at one size with the top-left corner of its box at
/// <see cref="Position"/>. Runs of one line share a baseline: their boxes are bottom-aligned.
/// </summary>
/// <param name="Start">Index of the first character in <see cref="TextLayout.Text"/>.</param>
/// <param name="Length">Number of characters.</param>
/// <param name="FontSizePixels">Font size in screen pixels.</param>
/// <param name="Position">Top-left corner of the run's box in screen pixels (before the label's rotation).</param>
/// <param name="Size">Width and height of the run's box in pixels.</param>
/// <param name="Line">Index of the line the run is on.</param>
public readonly record struct PlacedTextRun(int Start, int Length, float FontSizePixels, Vector2 Position, Vector2 Size, int Line);
