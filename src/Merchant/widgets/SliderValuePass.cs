using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>Shows a slider's value (bound to its value-changed event) on its own label, in whole percent.</summary>
public sealed class SliderValuePass : Component
{
    private NumberLabel _label;
    private Label? progress;

    /// <inheritdoc />
    protected override void OnScreenOpen() => progress = Element.Get<Label>();

    /// <summary>Shows <paramref name="content"/> × 100, rounded with halves to even, followed by "%".</summary>
    public void UpdateProgress(float content) => _label.Show(progress, GaugeText.Round(content * 100), "%");
}
