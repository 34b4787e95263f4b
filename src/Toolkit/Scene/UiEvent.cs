namespace Tallora.Toolkit.Scene;

/// <summary>
/// A notification with listeners bound by a screen's configuration (a button's click, a field's
/// end of editing). Listeners that are methods of components inside a copied template are moved to
/// the copy's components.
/// </summary>
public sealed class UiEvent : UiEventBase<Action>
{
    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        foreach (var listener in Snapshot()) listener();
    }
}
