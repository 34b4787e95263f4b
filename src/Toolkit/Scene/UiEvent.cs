namespace Tallora.Toolkit.Scene;

/// <summary>
/// A notification with listeners bound by a screen's configuration (a button's click, a field's
/// end of editing). A copied template's events act on the copy: see <see cref="Element.Copy"/>.
/// </summary>
public sealed class UiEvent : UiEventBase<Action>
{
    private protected override UiEventBase<Action> CreateEmpty() => new UiEvent();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        foreach (var listener in Snapshot()) listener();
    }
}
