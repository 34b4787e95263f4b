namespace Tallora.Toolkit.Input;

/// <summary>The keys the toolkit and the app react to.</summary>
public enum Key
{
    /// <summary>Return.</summary>
    Enter,
    /// <summary>The keypad's Enter.</summary>
    KeypadEnter,
    /// <summary>Tab (Shift+Tab is Tab with <see cref="InputFrame.Shift"/>).</summary>
    Tab,
    /// <summary>Escape.</summary>
    Escape,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>Delete.</summary>
    Delete,
    /// <summary>Left arrow.</summary>
    Left,
    /// <summary>Right arrow.</summary>
    Right,
    /// <summary>Up arrow.</summary>
    Up,
    /// <summary>Down arrow.</summary>
    Down,
    /// <summary>Home.</summary>
    Home,
    /// <summary>End.</summary>
    End,
    /// <summary>A (with Ctrl: select all).</summary>
    A,
    /// <summary>C (with Ctrl: copy).</summary>
    C,
    /// <summary>X (with Ctrl: cut).</summary>
    X,
    /// <summary>V (with Ctrl: paste).</summary>
    V,
    /// <summary>Page Up.</summary>
    PageUp,
    /// <summary>Page Down.</summary>
    PageDown,

    /// <summary>F12: opens the app's log console on every screen.</summary>
    F12,

    /// <summary>The space bar: activates a focused button or toggle (in a text field it types a blank).</summary>
    Space,

    /// <summary>The "=" key (with Ctrl: a larger UI scale; the key "+" shares on most layouts).</summary>
    Equal,
    /// <summary>The "-" key (with Ctrl: a smaller UI scale).</summary>
    Minus,
    /// <summary>The "0" key of the main block (with Ctrl: the UI scale back to 100 %).</summary>
    Zero,
    /// <summary>The keypad's "+".</summary>
    KeypadAdd,
    /// <summary>The keypad's "-".</summary>
    KeypadSubtract,
}
