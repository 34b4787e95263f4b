namespace Tallora.Toolkit.Widgets;

/// <summary>The side a fill starts from: Left/Right for horizontal fills, Bottom/Top for vertical ones, any for radial ones.</summary>
public enum FillOrigin
{
    /// <summary>The bottom edge.</summary>
    Bottom,
    /// <summary>The right edge.</summary>
    Right,
    /// <summary>The top edge.</summary>
    Top,
    /// <summary>The left edge.</summary>
    Left,
}
