using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>A looping ring filled by the timer, with a label of the fill in whole percent when present.</summary>
public class CircleSlider : LoopingTimer
{
    private NumberLabel _label;

    /// <summary>The filled image.</summary>
    public Image? image;

    /// <summary>The fill label; may be absent.</summary>
    public Label? progress;

    /// <summary>Creates the gauge with its default speed.</summary>
    public CircleSlider() => speed = 0.5f;

    /// <inheritdoc />
    protected override void Show(float time)
    {
        if (image == null) return;
        image.FillAmount = time;
        _label.Show(progress, GaugeText.Truncate(image.FillAmount * 100), "%");
    }
}
