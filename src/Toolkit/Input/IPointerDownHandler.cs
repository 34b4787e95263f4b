namespace Tallora.Toolkit.Input;

/// <summary>Receives the press of the pointer on its element or a descendant.</summary>
public interface IPointerDownHandler
{
    /// <summary>The button went down.</summary>
    void OnPointerDown(PointerEvent e);
}
