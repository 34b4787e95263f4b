using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// A counter that runs up towards <see cref="targetNum"/> in ticks of a tenth of a second and starts
/// over every <see cref="timeCost"/> seconds. A tick comes in the first frame after more than 0.1 s
/// and drops the time beyond it, so the count falls short of the target.
/// </summary>
public sealed class RunningNumber : Component
{
    private NumberLabel _label;
    private float time;
    private float timer1;

    /// <summary>The counter's label.</summary>
    public Label? progress;

    /// <summary>The running value.</summary>
    public float number;

    /// <summary>The value the counter runs towards.</summary>
    public float targetNum = 30;

    /// <summary>Seconds from one start to the next.</summary>
    public float timeCost = 3;

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        timer1 += deltaSeconds;
        time += deltaSeconds;
        if (timer1 > 0.1f)
        {
            number += targetNum / timeCost * 0.1f;
            _label.Show(progress, GaugeText.Round(number));
            timer1 = 0;
        }
        // The label keeps its text until the next tick.
        if (time > timeCost)
        {
            time = 0;
            number = 0;
        }
    }
}
