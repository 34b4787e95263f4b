namespace Tallora.Toolkit.Input;

/// <summary>
/// A control that can be selected (focused). Key presses start at the focused control's element
/// and bubble up through its ancestors (<see cref="IKeyHandler"/>); typed characters go to it when
/// it is an <see cref="ICharacterHandler"/>.
/// </summary>
public interface ISelectable
{
    /// <summary>Whether the control can take the focus now (a focus order skips those that cannot).</summary>
    bool CanSelect => true;

    /// <summary>
    /// Whether the control is a field of a form (a text field, a dropdown): a screen that opens
    /// focuses its first field, a window its first field or else its first control.
    /// </summary>
    bool IsField => false;

    /// <summary>
    /// The control this one stands in for while it has the focus (an open dropdown's list for its
    /// dropdown): Tab moves on from there.
    /// </summary>
    ISelectable? StandsFor => null;

    /// <summary>The control became the selected one.</summary>
    void OnSelect();

    /// <summary>Another control (or none) became selected.</summary>
    void OnDeselect();
}
