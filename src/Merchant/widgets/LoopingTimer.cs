using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// The timer the looping gauges and progress bars share: every frame while <see cref="b"/> is set,
/// the time grows by the frame delta × <see cref="speed"/>, the gauge shows it, and once it is above
/// 1 it starts over (the frame that passed 1 still shows the value above 1). Clearing <see cref="b"/>
/// freezes it; setting it again resumes from the frozen time.
/// </summary>
public abstract class LoopingTimer : Component
{
    private float _time;

    /// <summary>Whether the timer runs.</summary>
    public bool b = true;

    /// <summary>Timer units per second.</summary>
    public float speed;

    /// <summary>The timer, from 0 to just above 1.</summary>
    public float Time => _time;

    /// <summary>Shows the timer's value.</summary>
    protected abstract void Show(float time);

    /// <summary>What happens once the time is above 1: by default it starts over.</summary>
    protected virtual void PassedOne() => _time = 0;

    /// <summary>Sets the time back to 0.</summary>
    protected void ResetTime() => _time = 0;

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        if (!b) return;
        _time += deltaSeconds * speed;
        Show(_time);
        if (_time > 1) PassedOne();
    }
}
