using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// A screen's way back, on its root: an Escape that no panel, dropdown or form took presses
/// <see cref="Button"/> (nothing happens while the button is inactive or hidden).
/// </summary>
public sealed class WayBack : Component, IKeyHandler
{
    /// <summary>The button that leads back.</summary>
    public Button Button { get; set; } = null!;

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        if (e.Key != Key.Escape || e.Control || Button == null || !Button.CanSelect) return;
        e.Handled = true;
        Button.Press();
    }
}
