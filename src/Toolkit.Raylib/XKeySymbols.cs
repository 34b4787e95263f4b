using Raylib_cs;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// X key symbols as Raylib's keys, so that keys read from the X server meet the same table as keys
/// read from Raylib; and which key symbols type a character.
/// </summary>
internal static class XKeySymbols
{
    /// <summary>Raylib's key for an X key symbol (the unshifted one of its key), or <see cref="KeyboardKey.Null"/>.</summary>
    public static KeyboardKey ToRaylib(ulong keysym)
    {
        // Printable ASCII: Raylib's keys carry the character's code, letters in upper case.
        if (keysym is >= 'a' and <= 'z') return (KeyboardKey)(keysym - 'a' + 'A');
        if (keysym is >= 'A' and <= 'Z' or >= '0' and <= '9') return (KeyboardKey)keysym;
        switch (keysym)
        {
            case ' ': return KeyboardKey.Space;
            case '\'': return KeyboardKey.Apostrophe;
            case ',': return KeyboardKey.Comma;
            case '-': return KeyboardKey.Minus;
            case '.': return KeyboardKey.Period;
            case '/': return KeyboardKey.Slash;
            case ';': return KeyboardKey.Semicolon;
            case '=': return KeyboardKey.Equal;
            case '[': return KeyboardKey.LeftBracket;
            case '\\': return KeyboardKey.Backslash;
            case ']': return KeyboardKey.RightBracket;
            case '`': return KeyboardKey.Grave;
        }
        // Function keys F1 to F12 are one run in both.
        if (keysym is >= 0xffbe and <= 0xffc9) return (KeyboardKey)(290 + (int)(keysym - 0xffbe));
        // The keypad's digits, with Num Lock on; off, the same keys are the keypad's arrows and pages.
        if (keysym is >= 0xffb0 and <= 0xffb9) return (KeyboardKey)(320 + (int)(keysym - 0xffb0));
        return keysym switch
        {
            0xff1b => KeyboardKey.Escape,
            0xff0d => KeyboardKey.Enter,
            0xff09 or 0xfe20 => KeyboardKey.Tab, // Tab; ISO_Left_Tab is Shift+Tab's own symbol
            0xff08 => KeyboardKey.Backspace,
            0xff63 => KeyboardKey.Insert,
            0xffff => KeyboardKey.Delete,
            0xff53 => KeyboardKey.Right,
            0xff51 => KeyboardKey.Left,
            0xff54 => KeyboardKey.Down,
            0xff52 => KeyboardKey.Up,
            0xff55 => KeyboardKey.PageUp,
            0xff56 => KeyboardKey.PageDown,
            0xff50 => KeyboardKey.Home,
            0xff57 => KeyboardKey.End,
            0xffe5 => KeyboardKey.CapsLock,
            0xff14 => KeyboardKey.ScrollLock,
            0xff7f => KeyboardKey.NumLock,
            0xff61 => KeyboardKey.PrintScreen,
            0xff13 => KeyboardKey.Pause,
            0xff9e => (KeyboardKey)320, // KP_Insert: keypad 0
            0xff9c => (KeyboardKey)321, // KP_End
            0xff99 => (KeyboardKey)322, // KP_Down
            0xff9b => (KeyboardKey)323, // KP_Next
            0xff96 => (KeyboardKey)324, // KP_Left
            0xff9d => (KeyboardKey)325, // KP_Begin
            0xff98 => (KeyboardKey)326, // KP_Right
            0xff95 => (KeyboardKey)327, // KP_Home
            0xff97 => (KeyboardKey)328, // KP_Up
            0xff9a => (KeyboardKey)329, // KP_Prior
            0xff9f or 0xffae => KeyboardKey.KpDecimal,
            0xffaf => KeyboardKey.KpDivide,
            0xffaa => KeyboardKey.KpMultiply,
            0xffad => KeyboardKey.KpSubtract,
            0xffab => KeyboardKey.KpAdd,
            0xff8d => KeyboardKey.KpEnter,
            0xffbd => KeyboardKey.KpEqual,
            0xffe1 => KeyboardKey.LeftShift,
            0xffe3 => KeyboardKey.LeftControl,
            0xffe9 => KeyboardKey.LeftAlt,
            0xffeb => KeyboardKey.LeftSuper,
            0xffe2 => KeyboardKey.RightShift,
            0xffe4 => KeyboardKey.RightControl,
            0xffea => KeyboardKey.RightAlt,
            0xffec => KeyboardKey.RightSuper,
            0xff67 => KeyboardKey.KeyboardMenu,
            _ => KeyboardKey.Null,
        };
    }

    /// <summary>
    /// The character an X key symbol stands for, or 0: Latin-1 and Unicode symbols, and the older
    /// symbols of the Turkish letters outside Latin-1.
    /// </summary>
    public static int ToUnicode(ulong keysym) => keysym switch
    {
        >= 0x20 and <= 0x7e or >= 0xa0 and <= 0xff => (int)keysym,
        >= 0x01000100 and <= 0x0110ffff => (int)(keysym - 0x01000000),
        0x1aa => 0x015e, // Scedilla
        0x1ba => 0x015f, // scedilla
        0x2a9 => 0x0130, // Iabovedot
        0x2b9 => 0x0131, // idotless
        0x2ab => 0x011e, // Gbreve
        0x2bb => 0x011f, // gbreve
        _ => 0,
    };

    /// <summary>
    /// Whether a key with this (unshifted) symbol types a character when pressed with the given
    /// modifier state: the window library types nothing with Control or Alt held.
    /// </summary>
    public static bool Types(ulong keysym, uint state)
    {
        const uint ControlMask = 1 << 2, Mod1Mask = 1 << 3, Mod2Mask = 1 << 4; // Mod1: Alt; Mod2: Num Lock
        if ((state & (ControlMask | Mod1Mask)) != 0) return false;
        // Latin-1 and the other legacy character sets, and the Unicode range; not dead keys (0xfe..).
        if (keysym is >= 0x20 and < 0xfe00 and not (>= 0x7f and < 0xa0)) return true;
        if (keysym >= 0x01000000) return true;
        // The keypad's operators and digits, and with Num Lock its arrow keys (digits then).
        if (keysym is 0xff80 or (>= 0xffaa and <= 0xffb9) or 0xffbd) return true;
        return keysym is >= 0xff95 and <= 0xff9f && (state & Mod2Mask) != 0;
    }
}
