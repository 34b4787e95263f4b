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

    /// <summary>The control became the selected one.</summary>
    void OnSelect();

    /// <summary>Another control (or none) became selected.</summary>
    void OnDeselect();
}
