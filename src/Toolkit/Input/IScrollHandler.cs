namespace Tallora.Toolkit.Input;

/// <summary>Receives mouse-wheel movement over its element or a descendant.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel moved.</summary>
    void OnScroll(PointerEvent e);

    /// <summary>
    /// Whether a turn of <paramref name="wheel"/> notches (positive: up) would move what this handler
    /// scrolls. One that would not (a list at its end, or one with nothing to scroll) leaves the turn
    /// to the next handler up the tree: a short list in a scrolling body lets the body scroll.
    /// </summary>
    bool Scrolls(float wheel) => true;
}
