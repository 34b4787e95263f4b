using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// A looping gauge that runs from 10 % to 90 % full, with a needle from +128 to −128 degrees and, when
/// present, a label of the fill in whole percent.
/// </summary>
public sealed class OilGauge : LoopingTimer
{
    private NumberLabel _label;

    /// <summary>The filled image.</summary>
    public Image? image;

    /// <summary>The fill label; may be absent.</summary>
    public Label? progress;

    /// <summary>The needle's pivot.</summary>
    public Element? oilOilGaugePivot;

    /// <summary>Creates the gauge with its default speed.</summary>
    public OilGauge() => speed = 0.5f;

    /// <inheritdoc />
    protected override void Show(float time)
    {
        if (image != null) image.FillAmount = time * 0.8f + 0.1f;
        if (oilOilGaugePivot != null) oilOilGaugePivot.Rotation = 128 - 256 * time;
        if (image != null) _label.Show(progress, GaugeText.Truncate(image.FillAmount * 100), "%");
    }
}
