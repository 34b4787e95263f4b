namespace Tallora.Toolkit.Input;

/// <summary>A control that can be selected (focused) and then receives the keyboard.</summary>
public interface ISelectable
{
    /// <summary>The control became the selected one.</summary>
    void OnSelect();
    /// <summary>Another control (or none) became selected.</summary>
    void OnDeselect();
    /// <summary>This frame's keys and characters, while selected.</summary>
    void OnKeyboard(InputFrame frame);
}
