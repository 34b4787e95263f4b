namespace Tallora.Toolkit.Raylib;

/// <summary>
/// One press or release the X connection read: its type (2 key press, 4 button press, 5 button
/// release), its position in the window's pixels, the modifier and button state before it, and the
/// key code or button.
/// </summary>
internal readonly record struct XInputEvent(byte Type, int X, int Y, uint State, uint Detail)
{
    /// <summary>A key press (or an auto-repeat of one).</summary>
    public bool IsKeyPress => Type == 2;

    /// <summary>A button press.</summary>
    public bool IsButtonPress => Type == 4;

    /// <summary>A button release.</summary>
    public bool IsButtonRelease => Type == 5;
}
