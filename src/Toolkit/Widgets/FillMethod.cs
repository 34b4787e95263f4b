namespace Tallora.Toolkit.Widgets;

/// <summary>How an image shows a partial fill.</summary>
public enum FillMethod
{
    /// <summary>The whole image is drawn.</summary>
    None,
    /// <summary>A band grows across from the origin side (Left or Right).</summary>
    Horizontal,
    /// <summary>A band grows up or down from the origin side (Bottom or Top).</summary>
    Vertical,
    /// <summary>A sector sweeps around the centre from the origin side.</summary>
    Radial360,
}
