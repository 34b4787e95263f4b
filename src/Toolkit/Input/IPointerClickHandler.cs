namespace Tallora.Toolkit.Input;

/// <summary>Receives a press and release on its element without a drag between.</summary>
public interface IPointerClickHandler
{
    /// <summary>The element was clicked.</summary>
    void OnPointerClick(PointerEvent e);
}
