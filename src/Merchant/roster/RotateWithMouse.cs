using System.Numerics;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Spatial;

namespace Brindle;

/// <summary>
/// Turns its element's <see cref="Node3D"/> about the vertical axis: by dragging the pointer across
/// the element (0.4 degrees per unit of horizontal plus vertical movement, right and up turning it
/// negatively, so the near side follows the pointer) and, per frame, while a turn button is held
/// (right wins over left).
/// </summary>
public sealed class RotateWithMouse : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The message panel; while it shows, dragging does nothing.</summary>
    public Message _message = null!;

    /// <summary>Set while the turn-right button is held.</summary>
    public bool RightButtonPressed;

    /// <summary>Set while the turn-left button is held.</summary>
    public bool LeftButtonPressed;

    /// <summary>Degrees turned per frame while a turn button is held.</summary>
    public float rotateAmount;

    private float _sensitivity;
    private Vector3 _mouseReference;
    private Vector3 _mouseOffset;
    private Vector3 _rotation;
    private bool _isRotating;

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <summary>Whether a drag is under way.</summary>
    public bool IsRotating => _isRotating;

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        _sensitivity = 0.4f;
        _rotation = Vector3.Zero;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        _isRotating = true;
        _mouseReference = ScreenPoint(e.Position);
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent e) => _isRotating = false;

    /// <summary>Starts turning right (bound to the turn-right button going down).</summary>
    public void PresstRotateRight() => RightButtonPressed = true;

    /// <summary>Starts turning left (bound to the turn-left button going down).</summary>
    public void PresstRotateLeft() => LeftButtonPressed = true;

    /// <summary>Stops both turns (bound to either button coming up).</summary>
    public void StopRotating()
    {
        RightButtonPressed = false;
        LeftButtonPressed = false;
    }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        var node = Element.Require<Node3D>();
        if (_isRotating && !_message.IsShown)
        {
            var pointer = ScreenPoint(Root!.Input.Pointer);
            _mouseOffset = pointer - _mouseReference;
            _rotation.Y = -(_mouseOffset.X + _mouseOffset.Y) * _sensitivity;
            node.Rotate(_rotation);
            _mouseReference = pointer;
        }
        if (RightButtonPressed) node.Rotate(new Vector3(0, -rotateAmount, 0));
        else if (LeftButtonPressed) node.Rotate(new Vector3(0, rotateAmount, 0));
    }

    // The pointer in screen terms, y growing upwards (the window counts y downwards), so that moving
    // up turns the same way as moving right.
    private Vector3 ScreenPoint(Vector2 canvasPoint) => new(canvasPoint.X, Root!.Size.Y - canvasPoint.Y, 0);
}
