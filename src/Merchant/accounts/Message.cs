using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Brindle;

/// <summary>
/// The message panel of the "Login" screen and the character roster: one text on a panel that is
/// shown while its element is active. It refuses to close while it shows one of the
/// <see cref="BusyTexts"/>; Enter or keypad Enter closes it as its close button does.
/// </summary>
/// <remarks>
/// Whoever gives a message shows the panel and then calls <see cref="ChangeMessage"/>. The panel's
/// element is modal (<c>MessagePanelLayout</c> makes it so), so while it is shown it takes the
/// keyboard: the screen's own Enter and Tab stand back, and the Enter that sent a form and brought a
/// message up has already been used by the form, so it does not also close the panel.
/// </remarks>
public sealed partial class Message : Component, IKeyHandler
{
    /// <summary>The label that shows the text.</summary>
    public Label _text = null!;

    /// <summary>Whether the panel is shown.</summary>
    public bool IsShown => Element.Active;

    /// <summary>The text shown.</summary>
    public string Text => _text.Text;

    /// <summary>Sets the panel's text; does not show the panel.</summary>
    public void ChangeMessage(string message) => _text.Text = message;

    /// <summary>Hides the panel unless it shows one of the busy texts; bound to its close button.</summary>
    public void CloseButton()
    {
        if (IsBusyText(_text.Text) || !Element.Active) return;
        Element.Active = false;
    }

    /// <summary>Enter, keypad Enter or Escape while the panel is shown: <see cref="CloseButton"/>. The press stops here, busy or not.</summary>
    public void OnKey(KeyEvent e)
    {
        if ((!e.IsSubmit && e.Key != Key.Escape) || !IsShown) return;
        e.Handled = true;
        CloseButton();
    }
}
