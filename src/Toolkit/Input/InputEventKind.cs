namespace Tallora.Toolkit.Input;

/// <summary>What one entry of <see cref="InputFrame.Events"/> is.</summary>
public enum InputEventKind
{
    /// <summary>The primary button went down at <see cref="InputEvent.Position"/>.</summary>
    PointerDown,

    /// <summary>The primary button came up at <see cref="InputEvent.Position"/>.</summary>
    PointerUp,

    /// <summary><see cref="InputEvent.Key"/> was pressed (or repeated), with the modifiers held then.</summary>
    Key,

    /// <summary>Characters were typed: a run of <see cref="InputFrame.Characters"/>.</summary>
    Text,
}
