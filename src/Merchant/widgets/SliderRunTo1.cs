using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>A slider that runs from 0 to 1 once, then stops at its last value (<see cref="LoopingTimer.b"/> cleared).</summary>
public class SliderRunTo1 : LoopingTimer
{
    /// <summary>The slider, the element's own.</summary>
    public Slider? slider;

    /// <summary>Creates the widget with its default speed.</summary>
    public SliderRunTo1() => speed = 0.5f;

    /// <inheritdoc />
    protected override void OnScreenOpen() => slider = Element.Get<Slider>();

    /// <inheritdoc />
    protected override void Show(float time)
    {
        if (slider != null) slider.Value = time;
    }

    /// <inheritdoc />
    protected override void PassedOne()
    {
        b = false;
        ResetTime();
    }
}
