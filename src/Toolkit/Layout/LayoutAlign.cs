namespace Tallora.Toolkit.Layout;

/// <summary>Where a child sits across a layout's direction (horizontally in a stack, vertically in a row).</summary>
public enum LayoutAlign
{
    /// <summary>The child takes the full room across.</summary>
    Stretch,
    /// <summary>At the left (stack) or top (row), keeping its size.</summary>
    Start,
    /// <summary>In the middle, keeping its size.</summary>
    Center,
    /// <summary>At the right (stack) or bottom (row), keeping its size.</summary>
    End,
}
