using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

/// <summary>
/// One key press on its way through the tree: first to the focused element, then up through its
/// ancestors until a handler marks it <see cref="Handled"/>.
/// </summary>
public sealed class KeyEvent
{
    /// <summary>The key pressed (or repeated).</summary>
    public Key Key { get; internal set; }

    /// <summary>Shift was held.</summary>
    public bool Shift { get; internal set; }

    /// <summary>Control was held.</summary>
    public bool Control { get; internal set; }

    /// <summary>The element the press started at: the focused one, or the scope that takes keys when nothing is focused.</summary>
    public Element? Target { get; internal set; }

    /// <summary>
    /// Whether the press started at the focused control; false when nothing was focused and the press
    /// started at the scope that takes keys then.
    /// </summary>
    public bool FromFocus { get; internal set; }

    /// <summary>Set by a handler that used the key; the press then goes no further up.</summary>
    public bool Handled { get; set; }

    /// <summary>Whether the key is Enter or the keypad's Enter.</summary>
    public bool IsSubmit => Key is Key.Enter or Key.KeypadEnter;
}
