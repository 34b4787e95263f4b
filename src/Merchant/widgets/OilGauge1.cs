namespace Tallora.Merchant.Widgets;

/// <summary>
/// A looping gauge filled by the timer, with a needle from +90 to −90 degrees that follows the fill as
/// the image holds it, and, when present, a label of the fill in whole percent without "%".
/// </summary>
public sealed class OilGauge1 : NeedleGauge
{
    /// <inheritdoc />
    protected override void Show(float time)
    {
        if (image == null) return;
        image.FillAmount = time;
        PointNeedle(90 - 180 * image.FillAmount);
        ShowPercent(image);
    }
}
