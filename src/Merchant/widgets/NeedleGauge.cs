using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// What the looping oil gauges share: a filled image, a needle on its pivot, a label of the fill in
/// whole percent (each may be absent), and the default speed. A gauge says how the timer's time maps
/// to the fill and the needle.
/// </summary>
public abstract class NeedleGauge : LoopingTimer
{
    private NumberLabel _label;

    /// <summary>The filled image.</summary>
    public Image? image;

    /// <summary>The fill label; may be absent.</summary>
    public Label? progress;

    /// <summary>The needle's pivot.</summary>
    public Element? oilOilGaugePivot;

    /// <summary>Sets the default speed.</summary>
    protected NeedleGauge() => speed = 0.5f;

    /// <summary>Turns the needle to <paramref name="degrees"/>, when there is one.</summary>
    protected void PointNeedle(float degrees)
    {
        if (oilOilGaugePivot != null) oilOilGaugePivot.Rotation = degrees;
    }

    /// <summary>Shows the image's fill, in whole percent followed by <paramref name="suffix"/>, on the label when there is one.</summary>
    protected void ShowPercent(Image filled, string suffix = "") => _label.Show(progress, GaugeText.Truncate(filled.FillAmount * 100), suffix);
}
