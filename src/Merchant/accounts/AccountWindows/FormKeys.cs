using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>
/// Keyboard for one account window: Tab and Shift+Tab move through its fields in order, Enter or
/// keypad Enter submits. Keys that belong to an open notification are left to it.
/// </summary>
public sealed class FormKeys : Component
{
    /// <summary>The fields in Tab order.</summary>
    public List<TextField> Fields = new();

    /// <summary>What Enter does.</summary>
    public Action? Submit;

    /// <summary>The notification panel whose keys come first.</summary>
    public NotificationPanel? Notification;

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        if (Notification is { HoldsKeysThisFrame: true }) return;
        var input = Root!.Input;
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.KeypadEnter))
        {
            Submit?.Invoke();
            return;
        }
        if (input.WasPressed(Key.Tab) && Fields.Count > 0) MoveFocus(input.Shift ? -1 : 1);
    }

    private void MoveFocus(int step)
    {
        int current = Fields.FindIndex(f => f.IsEditing);
        int next = current < 0 ? (step > 0 ? 0 : Fields.Count - 1) : (current + step + Fields.Count) % Fields.Count;
        Fields[next].ActivateInputField();
    }

    /// <inheritdoc />
    protected override void OnCopied(CopyMap map) => Fields = Fields.Select(map.Remap).ToList();
}
