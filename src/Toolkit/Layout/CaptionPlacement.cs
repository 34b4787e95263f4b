namespace Tallora.Toolkit.Layout;

/// <summary>Where a <see cref="FormLayout"/> puts a caption relative to its control.</summary>
public enum CaptionPlacement
{
    /// <summary>On its own line above the control.</summary>
    Above,
    /// <summary>In a column to the left of the control.</summary>
    Left,
}
