namespace Knockabout.Platform.UI;

/// <summary>The horizontal and vertical alignment of a label's text in its rectangle.</summary>
public readonly record struct TextAlignment(HorizontalAlignment Horizontal, VerticalAlignment Vertical)
{
    /// <summary>Top left.</summary>
    public static readonly TextAlignment TopLeft = new(HorizontalAlignment.Left, VerticalAlignment.Top);
    /// <summary>Top centre.</summary>
    public static readonly TextAlignment Top = new(HorizontalAlignment.Center, VerticalAlignment.Top);
    /// <summary>Top right.</summary>
    public static readonly TextAlignment TopRight = new(HorizontalAlignment.Right, VerticalAlignment.Top);
    /// <summary>Middle left.</summary>
    public static readonly TextAlignment Left = new(HorizontalAlignment.Left, VerticalAlignment.Middle);
    /// <summary>Centred both ways.</summary>
    public static readonly TextAlignment Center = new(HorizontalAlignment.Center, VerticalAlignment.Middle);
    /// <summary>Middle right.</summary>
    public static readonly TextAlignment Right = new(HorizontalAlignment.Right, VerticalAlignment.Middle);
    /// <summary>Bottom left.</summary>
    public static readonly TextAlignment BottomLeft = new(HorizontalAlignment.Left, VerticalAlignment.Bottom);
    /// <summary>Bottom centre.</summary>
    public static readonly TextAlignment Bottom = new(HorizontalAlignment.Center, VerticalAlignment.Bottom);
    /// <summary>Bottom right.</summary>
    public static readonly TextAlignment BottomRight = new(HorizontalAlignment.Right, VerticalAlignment.Bottom);
}
