namespace Tallora.Toolkit.Layout;

/// <summary>The direction a <see cref="LinearLayout"/> places its children in.</summary>
public enum LayoutAxis
{
    /// <summary>Top to bottom, a column.</summary>
    Vertical,
    /// <summary>Left to right, a row.</summary>
    Horizontal,
}
