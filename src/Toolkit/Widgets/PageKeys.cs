using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// Put on a screen (or a part of one), scrolls a list (<see cref="ListContainer"/>, <see cref="VirtualList"/>) by one page with the
/// PageUp and PageDown presses that reach it unused: typed in a field of the screen, say, where the
/// list's own keys do not reach.
/// </summary>
public sealed class PageKeys : Component, IKeyHandler
{
    /// <summary>The list scrolled.</summary>
    public IScrollable List = null!;

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        if (e.Key is Key.PageUp or Key.PageDown && !e.Shift && !e.Control && List.IsActive && List.Navigate(e.Key)) e.Handled = true;
    }
}
