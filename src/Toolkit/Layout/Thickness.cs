namespace Tallora.Toolkit.Layout;

/// <summary>Space inside a container's edges, per side; a single number converts to the same space on every side.</summary>
/// <param name="Left">Space at the left edge.</param>
/// <param name="Top">Space at the top edge.</param>
/// <param name="Right">Space at the right edge.</param>
/// <param name="Bottom">Space at the bottom edge.</param>
public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same space on every side.</summary>
    public Thickness(float all) : this(all, all, all, all) { }

    /// <summary>One space at the left and right, another at the top and bottom.</summary>
    public Thickness(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }

    /// <summary>The same space on every side.</summary>
    public static implicit operator Thickness(float all) => new(all);

    /// <summary>Left plus right.</summary>
    public float Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public float Vertical => Top + Bottom;
}
