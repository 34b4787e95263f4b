namespace Tallora.Merchant.Widgets;

/// <summary>
/// A looping gauge that runs from 10 % to 90 % full, with a needle from +128 to −128 degrees and, when
/// present, a label of the fill in whole percent.
/// </summary>
public sealed class OilGauge : NeedleGauge
{
    /// <inheritdoc />
    protected override void Show(float time)
    {
        // The needle follows the time, with an image or without one.
        PointNeedle(128 - 256 * time);
        if (image == null) return;
        image.FillAmount = time * 0.8f + 0.1f;
        ShowPercent(image, "%");
    }
}
