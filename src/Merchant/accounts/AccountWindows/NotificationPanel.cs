using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>
/// A modal panel with a title, a text and one "OK" button; Enter, keypad Enter or Escape also closes it.
/// Being modal, the shown panel takes the keyboard, so the form under it hears no Enter of its own
/// and the Enter that sent the form and brought the panel up is not the one that closes it.
/// </summary>
public sealed class NotificationPanel : Component, IKeyHandler
{
    /// <summary>The title label.</summary>
    public Label Title = null!;

    /// <summary>The text label.</summary>
    public Label Text = null!;

    /// <summary>Whether the panel is shown.</summary>
    public bool IsShown => Element.Active;

    /// <summary>Shows the notification.</summary>
    public void Show(Notice notice)
    {
        Title.Text = notice.Title;
        Text.Text = notice.Text;
        // The panel, being modal, takes the focus onto its button, and gives it back when it closes.
        Element.Active = true;
    }

    /// <summary>Hides the panel; bound to its "OK" button.</summary>
    public void Close() => Element.Active = false;

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        if (!e.IsSubmit && e.Key != Key.Escape) return;
        e.Handled = true;
        Close();
    }
}
