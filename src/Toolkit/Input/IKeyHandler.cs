namespace Tallora.Toolkit.Input;

/// <summary>
/// A component that reacts to key presses that reach its element: presses on the focused element
/// itself, or bubbling up from a focused descendant. Set <see cref="KeyEvent.Handled"/> to stop the
/// press there.
/// </summary>
public interface IKeyHandler
{
    /// <summary>A key was pressed at or below this component's element.</summary>
    void OnKey(KeyEvent e);
}
