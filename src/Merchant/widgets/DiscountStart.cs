using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>Sets a slider to its starting value when the screen opens, after the widgets that listen to it are ready.</summary>
public sealed class DiscountStart : Component
{
    /// <summary>The slider.</summary>
    public Slider? Slider;

    /// <summary>The value it starts at.</summary>
    public float Start;

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        // Once, in the first frame: by then every component has seen the screen open.
        if (Slider != null) Slider.Value = Start;
        Slider = null;
    }
}
