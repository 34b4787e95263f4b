using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// A <see cref="CircleSlider"/> that takes its own element's image and, when the screen opens, a
/// speed drawn from 0.2 to 0.6, so that each copy sweeps at its own pace.
/// </summary>
public sealed class CircleSliderA(IDeviceServices device) : CircleSlider
{
    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        image = Element.Get<Image>();
        speed = device.RandomFloat(0.2f, 0.6f);
    }
}
