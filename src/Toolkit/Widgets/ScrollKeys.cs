using Tallora.Toolkit.Input;

namespace Tallora.Toolkit.Widgets;

/// <summary>What the navigation keys do to any <see cref="IScrollable"/>, so every list answers them alike.</summary>
public static class ScrollKeys
{
    /// <summary>
    /// Home and End scroll to the first and last row, PageUp and PageDown by one page. Returns whether the key
    /// is one of them.
    /// </summary>
    public static bool Navigate(IScrollable list, Key key)
    {
        switch (key)
        {
            case Key.Home: list.ScrollOffset = 0; break;
            case Key.End: list.ScrollOffset = list.MaxScroll; break;
            case Key.PageUp: list.ScrollOffset -= list.PageHeight; break;
            case Key.PageDown: list.ScrollOffset += list.PageHeight; break;
            default: return false;
        }
        return true;
    }
}
