using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// A looping gauge filled by the timer, with a needle from +90 to −90 degrees that follows the fill as
/// the image holds it, and, when present, a label of the fill in whole percent without "%".
/// </summary>
public sealed class OilGauge1 : LoopingTimer
{
    private NumberLabel _label;

    /// <summary>The filled image.</summary>
    public Image? image;

    /// <summary>The fill label; may be absent.</summary>
    public Label? progress;

    /// <summary>The needle's pivot.</summary>
    public Element? oilOilGaugePivot;

    /// <summary>Creates the gauge with its default speed.</summary>
    public OilGauge1() => speed = 0.5f;

    /// <inheritdoc />
    protected override void Show(float time)
    {
        if (image == null) return;
        image.FillAmount = time;
        if (oilOilGaugePivot != null) oilOilGaugePivot.Rotation = 90 - 180 * image.FillAmount;
        _label.Show(progress, GaugeText.Truncate(image.FillAmount * 100));
    }
}
