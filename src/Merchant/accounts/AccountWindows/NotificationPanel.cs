using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>A modal panel with a title, a text and one "OK" button; Enter or keypad Enter also closes it.</summary>
public sealed class NotificationPanel : Component
{
    private long _shownInFrame = -1;
    private long _closedInFrame = -1;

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
        Element.Active = true;
        Root?.Input.Select(null);
        _shownInFrame = Root?.FrameCount ?? -1;
    }

    /// <summary>Hides the panel; bound to its "OK" button.</summary>
    public void Close()
    {
        if (!Element.Active) return;
        Element.Active = false;
        _closedInFrame = Root?.FrameCount ?? -1;
    }

    /// <summary>Whether the panel is shown or was closed in this frame, so that this frame's keys were its own.</summary>
    public bool HoldsKeysThisFrame => IsShown || (Root != null && Root.FrameCount == _closedInFrame);

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        // The Enter that submitted a form and brought the panel up does not also close it.
        if (Root!.FrameCount == _shownInFrame) return;
        var input = Root.Input;
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.KeypadEnter)) Close();
    }
}
