using System.Globalization;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// A label that shows a new random digit (0 to 9) at an interval drawn, when the screen opens, from
/// 0.2 to 0.5 seconds; the first digit shows in the first frame.
/// </summary>
public class RandomNumber(IDeviceServices device) : Component
{
    private static readonly string[] Digits = Enumerable.Range(0, 10).Select(d => d.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The label, the element's own.</summary>
    public Label? numText;

    /// <summary>Seconds left until the next number.</summary>
    public float interval;

    /// <summary>Seconds between two numbers.</summary>
    public float initInterval;

    /// <summary>The random source.</summary>
    protected IDeviceServices Device => device;

    /// <summary>The shortest and longest interval drawn when the screen opens.</summary>
    protected virtual (float Min, float Max) IntervalRange => (0.2f, 0.5f);

    /// <summary>The next number's text.</summary>
    protected virtual string NextText() => Digits[device.RandomInt(0, 10)];

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        var (min, max) = IntervalRange;
        initInterval = device.RandomFloat(min, max);
        numText = Element.Get<Label>();
    }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        interval -= deltaSeconds;
        if (interval > 0) return;
        if (numText != null) numText.Text = NextText();
        interval = initInterval;
    }
}
