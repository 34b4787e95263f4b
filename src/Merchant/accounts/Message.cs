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
/// Whoever gives a message shows the panel and then calls <see cref="ChangeMessage"/>. The Enter that
/// brought a message up (a form sent with Enter, in the same frame) must not also close it, whichever
/// of the screen's controllers runs first in that frame; so the panel ignores Enter in the frame its
/// text was set, and tells controllers through <see cref="HoldsKeysThisFrame"/> that an Enter which
/// closed it was its own.
/// </remarks>
public sealed partial class Message : Component
{
    private long _changedInFrame = -1;
    private long _closedInFrame = -1;

    /// <summary>The label that shows the text.</summary>
    public Label _text = null!;

    /// <summary>Whether the panel is shown.</summary>
    public bool IsShown => Element.Active;

    /// <summary>The text shown.</summary>
    public string Text => _text.Text;

    /// <summary>
    /// True while the panel is shown, and in the frame in which it was closed: this frame's Enter then
    /// belonged to the panel, and a screen's own keys stand back.
    /// </summary>
    public bool HoldsKeysThisFrame => IsShown || (Root != null && Root.FrameCount == _closedInFrame);

    /// <summary>Sets the panel's text; does not show the panel.</summary>
    public void ChangeMessage(string message)
    {
        _text.Text = message;
        _changedInFrame = Root?.FrameCount ?? -1;
    }

    /// <summary>Hides the panel unless it shows one of the busy texts; bound to its close button.</summary>
    public void CloseButton()
    {
        if (IsBusyText(_text.Text) || !Element.Active) return;
        Element.Active = false;
        _closedInFrame = Root?.FrameCount ?? -1;
    }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        var root = Root!;
        if (root.FrameCount == _changedInFrame) return;
        var input = root.Input;
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.KeypadEnter)) CloseButton();
    }

    /// <summary>Whether a message panel in <paramref name="layer"/> (searched through its shown elements) holds this frame's keys.</summary>
    public static bool AnyHoldsKeysIn(Element layer)
    {
        foreach (var child in layer.Children)
        {
            if (child.Get<Message>() is { HoldsKeysThisFrame: true }) return true;
            if (child.Active && AnyHoldsKeysIn(child)) return true;
        }
        return false;
    }
}
