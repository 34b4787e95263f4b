namespace Tallora.Toolkit.Animation;

/// <summary>How a tween's progress is shaped over its time.</summary>
public enum Ease
{
    /// <summary>Even speed.</summary>
    Linear,
    /// <summary>Starts slow (quadratic).</summary>
    InQuad,
    /// <summary>Ends slow (quadratic).</summary>
    OutQuad,
    /// <summary>Slow at both ends (quadratic).</summary>
    InOutQuad,
    /// <summary>Starts slow (cubic).</summary>
    InCubic,
    /// <summary>Ends slow (cubic).</summary>
    OutCubic,
    /// <summary>Slow at both ends (cubic).</summary>
    InOutCubic,
    /// <summary>Slow at both ends (sine).</summary>
    InOutSine,
    /// <summary>Overshoots the end a little, then settles on it.</summary>
    OutBack,
}
