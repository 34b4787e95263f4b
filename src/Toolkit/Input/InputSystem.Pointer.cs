using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

public sealed partial class InputSystem
{
    // The end of the frame's pointer input, after its presses and releases: where the pointer is
    // now (hover, a drag's move), the wheel, and a change of the button state that no event reported.
    private void DispatchPointer(InputFrame frame)
    {
        var position = frame.Pointer;
        bool moved = position != _lastPointer;
        bool changed = frame.PointerDown != _wasDown;
        if (!moved && !changed && frame.Wheel == 0 && !_dragging) return;
        if (changed)
        {
            if (frame.Wheel != 0) Scroll(MoveTo(position, frame, drag: false), frame);
            PointerButton(frame.PointerDown, position, frame);
            return;
        }
        var hit = MoveTo(position, frame, drag: true);
        if (frame.Wheel != 0) Scroll(hit, frame);
    }

    // The nearest handler up from the hit element that can move its content takes the turn.
    private void Scroll(Element? hit, InputFrame frame)
    {
        for (var e = hit; e != null; e = e.Parent)
            foreach (var c in e.Components)
                if (c is IScrollHandler handler && c.IsActive && handler.Scrolls(_event.Wheel))
                {
                    handler.OnScroll(_event);
                    return;
                }
    }

    // One press or release at its own position: the pointer moves there first. A press while the
    // button is held already (its release was never seen) ends the earlier press there.
    private void PointerButton(bool down, Vector2 position, InputFrame frame)
    {
        if (down && _wasDown)
        {
            PointerReleased(MoveTo(position, frame, drag: false));
            _wasDown = false;
        }
        if (!down && !_wasDown) return;
        var hit = MoveTo(position, frame, drag: false);
        if (down) PointerPressed(hit, position);
        else PointerReleased(hit);
        _wasDown = down;
    }

    // Moves the pointer to a canvas point: hover changes, and, with <paramref name="drag"/>, the held
    // button's drag. A release does not drag on its way: a drag needs the button held across a frame.
    private Element? MoveTo(Vector2 position, InputFrame frame, bool drag)
    {
        var hit = _root.HitTest(position);
        Prepare(position, frame, hit);
        if (!ReferenceEquals(hit, _hovered))
        {
            var old = _hovered;
            _hovered = hit;
            if (old != null) foreach (var h in FindAll<IPointerExitHandler>(old)) h.OnPointerExit(_event);
            if (hit != null) foreach (var h in FindAll<IPointerEnterHandler>(hit)) h.OnPointerEnter(_event);
        }
        if (drag && _wasDown && _pressed != null && position != _lastPointer) PointerMoved(position);
        _lastPointer = position;
        return hit;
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
