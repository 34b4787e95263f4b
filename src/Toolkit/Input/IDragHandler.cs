namespace Tallora.Toolkit.Input;

/// <summary>Receives drags that begin on its element or a descendant.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved past the drag threshold with the button held.</summary>
    void OnBeginDrag(PointerEvent e);
    /// <summary>The pointer moved while dragging.</summary>
    void OnDrag(PointerEvent e);
    /// <summary>The button was released.</summary>
    void OnEndDrag(PointerEvent e);
}
