namespace Tallora.Toolkit.Input;

/// <summary>Where a host's input comes from: a window, a script, a test.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's input.</summary>
    void Poll(InputFrame frame);
}
