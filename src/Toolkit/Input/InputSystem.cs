using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

/// <summary>
/// Turns each frame's input into pointer events on the topmost element under the pointer, keeps
/// the selected (focused) control, routes key presses from it up through its ancestors, and
/// answers "was this key pressed this frame". Presses, releases, keys and typed text are
/// dispatched in the order they came, so a press and release within one frame make a click.
/// </summary>
public sealed partial class InputSystem
{
    /// <summary>How far (canvas units) the pointer must move with the button held before a drag begins.</summary>
    public const float DragThreshold = 6f;

    private readonly UiRoot _root;
    private readonly PointerEvent _event = new();
    private Element? _hovered;
    private Element? _pressed;
    private IDragHandler? _dragHandler;
    private bool _dragging;
    private bool _wasDown;
    private Vector2 _lastPointer;
    private Vector2 _pressPosition;

    internal InputSystem(UiRoot root)
    {
        _root = root;
    }

    /// <summary>This frame's input.</summary>
    public InputFrame Frame { get; private set; } = new();

    /// <summary>The pointer in canvas units.</summary>
    public Vector2 Pointer => Frame.Pointer;

    /// <summary>The selected control, which receives the keyboard.</summary>
    public ISelectable? Selected { get; private set; }

    /// <summary>The element under the pointer that receives pointer events, if any.</summary>
    public Element? Hovered => _hovered;

    /// <summary>
    /// Whether <paramref name="key"/> was pressed this frame, whoever handled it. Screens react to keys
    /// with an <see cref="IKeyHandler"/> or a <see cref="FocusScope"/> instead, so that a press is used once.
    /// </summary>
    public bool WasPressed(Key key) => Frame.WasPressed(key);

    /// <summary>Whether Shift is held.</summary>
    public bool Shift => Frame.Shift;

    /// <summary>Makes <paramref name="selectable"/> the selected control (null: none).</summary>
    public void Select(ISelectable? selectable)
    {
        _released = null;
        if (ReferenceEquals(Selected, selectable)) return;
        var old = Selected;
        Selected = selectable;
        old?.OnDeselect();
        selectable?.OnSelect();
    }

    internal void OnScreenChanged()
    {
        NoteFocusAsScreenGoes();
        _hovered = null;
        _pressed = null;
        _dragHandler = null;
        _dragging = false;
        if (Selected is Component c && c.Root == null) Select(null);
    }

    internal void Dispatch(InputFrame frame)
    {
        Frame = frame;
        DropDetached();
        var events = frame.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                case InputEventKind.PointerUp:
                    // What an earlier event of this frame did (a click closing a panel) counts for this one.
                    DropDetached();
                    PointerButton(e.Kind == InputEventKind.PointerDown, e.Position, frame);
                    break;
                case InputEventKind.Key:
                    DropInactiveFocus();
                    RouteKey(e.Key, e.Shift, e.Control);
                    break;
                case InputEventKind.Text:
                    DropInactiveFocus();
                    DeliverCharacters(frame, e.TextStart, e.TextLength);
                    break;
            }
        }
        DropDetached();
        DispatchPointer(frame);
        DropInactiveFocus();
    }

    private void DropInactiveFocus()
    {
        if (Selected is Component selectedComponent && !selectedComponent.IsActive) Select(null);
    }

    private void DropDetached()
    {
        if (_hovered != null && (_hovered.Root == null || !_hovered.IsActiveInHierarchy)) _hovered = null;
        if (_pressed != null && (_pressed.Root == null || !_pressed.IsActiveInHierarchy))
        {
            _pressed = null;
            _dragHandler = null;
            _dragging = false;
        }
    }
}
