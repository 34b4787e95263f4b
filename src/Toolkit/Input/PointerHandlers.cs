namespace Tallora.Toolkit.Input;

/// <summary>Receives the press of the pointer on its element or a descendant.</summary>
public interface IPointerDownHandler { /// <summary>The button went down.</summary>
    void OnPointerDown(PointerEvent e); }

/// <summary>Receives the release of a press that began on its element.</summary>
public interface IPointerUpHandler { /// <summary>The button went up.</summary>
    void OnPointerUp(PointerEvent e); }

/// <summary>Receives a press and release on its element without a drag between.</summary>
public interface IPointerClickHandler { /// <summary>The element was clicked.</summary>
    void OnPointerClick(PointerEvent e); }

/// <summary>Told when the pointer comes onto its element.</summary>
public interface IPointerEnterHandler { /// <summary>The pointer entered.</summary>
    void OnPointerEnter(PointerEvent e); }

/// <summary>Told when the pointer leaves its element.</summary>
public interface IPointerExitHandler { /// <summary>The pointer left.</summary>
    void OnPointerExit(PointerEvent e); }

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

/// <summary>Receives mouse-wheel movement over its element or a descendant.</summary>
public interface IScrollHandler { /// <summary>The wheel moved.</summary>
    void OnScroll(PointerEvent e); }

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
