namespace Tallora.Toolkit.Input;

/// <summary>Receives mouse-wheel movement over its element or a descendant.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel moved.</summary>
    void OnScroll(PointerEvent e);
}
