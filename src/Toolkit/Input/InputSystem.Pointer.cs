using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

public sealed partial class InputSystem
{
    private void DispatchPointer(InputFrame frame)
    {
        var position = frame.Pointer;
        bool moved = position != _lastPointer;
        bool down = frame.PointerDown && !_wasDown;
        bool up = !frame.PointerDown && _wasDown;
        if (!moved && !down && !up && frame.Wheel == 0 && !_dragging)
        {
            _wasDown = frame.PointerDown;
            return;
        }

        var hit = _root.HitTest(position);
        Prepare(position, frame, hit);

        if (!ReferenceEquals(hit, _hovered))
        {
            var old = _hovered;
            _hovered = hit;
            if (old != null) foreach (var h in FindAll<IPointerExitHandler>(old)) h.OnPointerExit(_event);
            if (hit != null) foreach (var h in FindAll<IPointerEnterHandler>(hit)) h.OnPointerEnter(_event);
        }

        if (frame.Wheel != 0 && hit != null) Find<IScrollHandler>(hit)?.OnScroll(_event);

        if (down) PointerPressed(hit, position);
        else if (frame.PointerDown && _pressed != null && moved) PointerMoved(position);
        if (up) PointerReleased(hit);

        _lastPointer = position;
        _wasDown = frame.PointerDown;
    }

    private void PointerPressed(Element? hit, Vector2 position)
    {
        _pressed = hit;
        _pressPosition = position;
        _event.PressPosition = position;
        _dragging = false;
        _dragHandler = hit == null ? null : Find<IDragHandler>(hit);
        Select(hit == null ? null : Find<ISelectable>(hit));
        if (hit != null) foreach (var h in FindAll<IPointerDownHandler>(hit)) h.OnPointerDown(_event);
    }

    private void PointerMoved(Vector2 position)
    {
        if (_dragHandler == null) return;
        if (!_dragging && Vector2.Distance(position, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            _dragHandler.OnBeginDrag(_event);
        }
        if (_dragging) _dragHandler.OnDrag(_event);
    }

    private void PointerReleased(Element? hit)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed == null) return;
        foreach (var h in FindAll<IPointerUpHandler>(pressed)) h.OnPointerUp(_event);
        if (_dragging)
        {
            _dragging = false;
            _dragHandler?.OnEndDrag(_event);
        }
        else if (hit != null)
        {
            // A click lands when the release is over the element whose handler got the press.
            var clickHandler = Find<IPointerClickHandler>(pressed);
            if (clickHandler is Component c && (hit == c.Element || hit.IsDescendantOf(c.Element)))
                clickHandler.OnPointerClick(_event);
        }
        _dragHandler = null;
    }

    private void Prepare(Vector2 position, InputFrame frame, Element? hit)
    {
        _event.Position = position;
        _event.Delta = position - _lastPointer;
        _event.Wheel = frame.Wheel;
        _event.Shift = frame.Shift;
        _event.Target = hit;
    }

    // Hover, press and release go to every handler on the nearest element that has one, so that a look
    // (an icon that grows under the pointer) can sit beside the button that reacts to the click.
    private HandlerSet<T> FindAll<T>(Element start) where T : class
    {
        for (var e = start; e != null; e = e.Parent)
            foreach (var c in e.Components)
                if (c is T && c.IsActive) return new HandlerSet<T>(e.Components);
        return default;
    }

    // Events go to the nearest element, from the hit one upwards, that handles them.
    private static T? Find<T>(Element start) where T : class
    {
        for (var e = start; e != null; e = e.Parent)
            foreach (var c in e.Components)
                if (c is T handler && c.IsActive) return handler;
        return null;
    }
}
