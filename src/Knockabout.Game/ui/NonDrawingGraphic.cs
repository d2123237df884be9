using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// An invisible touch area: a graphic that takes part in hit-testing (and blocks what lies
/// under it) but draws nothing. The renderer draws images and labels only, so this kind has
/// no geometry to build and nothing to mark for redrawing.
/// </summary>
public sealed class NonDrawingGraphic : Graphic
{
}
