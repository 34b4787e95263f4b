using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>A looping progress bar: its own image filled by the timer at the configured speed.</summary>
public sealed class SimpleProgress1 : LoopingTimer
{
    /// <summary>The filled image, the element's own.</summary>
    public Image? image;

    /// <inheritdoc />
    protected override void OnScreenOpen() => image = Element.Get<Image>();

    /// <inheritdoc />
    protected override void Show(float time)
    {
        if (image != null) image.FillAmount = time;
    }
}
