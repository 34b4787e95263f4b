namespace Tallora.Toolkit.Widgets;

/// <summary>The look a button is drawn with.</summary>
public enum ButtonState
{
    /// <summary>At rest.</summary>
    Normal,
    /// <summary>Under the pointer.</summary>
    Hover,
    /// <summary>Held down.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Inactive,
}
