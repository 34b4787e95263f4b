namespace Tallora.Toolkit.Scene;

/// <summary>
/// A component that decides which of its element's children are drawn and hit (a scrolling list
/// draws only the rows in view, clipped to its rectangle).
/// </summary>
public interface IChildPresenter
{
    /// <summary>Whether drawing and hits are clipped to the element's rectangle.</summary>
    bool ClipsChildren { get; }

    /// <summary>The range of child indices to draw and hit, end exclusive.</summary>
    void GetVisibleChildren(out int first, out int end);
}
