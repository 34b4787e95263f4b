namespace Tallora.Toolkit.Input;

/// <summary>
/// A component of the layer kept across screens (<see cref="UiRoot.Persistent"/>) that sees each key
/// press before the screen does, since it is drawn above the screen: a notice that Escape dismisses
/// stands in front of the screen's own Escape. While a modal panel is shown (a dialog, an open
/// dropdown's list) it keeps its keys, since it was opened to be answered. Set <see cref="KeyEvent.Handled"/> to take a press; leave it to let
/// the press go on to the focused control as usual.
/// </summary>
public interface IPreviewKeyHandler
{
    /// <summary>A key press, before the focused control or the screen gets it.</summary>
    void OnPreviewKey(KeyEvent e);
}
