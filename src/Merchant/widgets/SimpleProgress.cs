using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>A looping progress bar: its own image filled by the timer, at a speed drawn from 0.2 to 0.5 when the screen opens.</summary>
public sealed class SimpleProgress(IDeviceServices device) : LoopingTimer
{
    /// <summary>The filled image, the element's own.</summary>
    public Image? image;

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        image = Element.Get<Image>();
        speed = device.RandomFloat(0.2f, 0.5f);
    }

    /// <inheritdoc />
    protected override void Show(float time)
    {
        if (image != null) image.FillAmount = time;
    }
}
