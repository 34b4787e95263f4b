using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Animation;

/// <summary>The running tweens of a root, advanced once per frame after the update pass.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _started = new();

    internal TweenRunner() { }

    /// <summary>How many tweens are running.</summary>
    public int Count => _running.Count + _started.Count;

    /// <summary>Starts <paramref name="tween"/>, replacing a tween running on the same element and channel.</summary>
    internal Tween Start(Tween tween)
    {
        if (tween.Channel != TweenChannel.Custom)
        {
            StopOn(_running, tween.Target, tween.Channel);
            StopOn(_started, tween.Target, tween.Channel);
        }
        _started.Add(tween);
        return tween;
    }

    /// <summary>Stops every tween of <paramref name="element"/> where it is.</summary>
    public void StopAll(Element element)
    {
        foreach (var t in _running)
            if (t.Target == element) t.Stop();
        foreach (var t in _started)
            if (t.Target == element) t.Stop();
    }

    // A tween started during this frame's update first moves in the next frame, so the frame that
    // started it draws its start.
    internal void Advance(float delta)
    {
        if (_running.Count > 0)
        {
            int keep = 0;
            for (int i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                if (t.Advance(delta)) _running[keep++] = t;
            }
            _running.RemoveRange(keep, _running.Count - keep);
        }
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
    }

    private static void StopOn(List<Tween> tweens, Element element, TweenChannel channel)
    {
        foreach (var t in tweens)
            if (t.Target == element && t.Channel == channel) t.Stop();
    }
}
