namespace Tallora.Toolkit.Input;

/// <summary>Receives the release of a press that began on its element.</summary>
public interface IPointerUpHandler
{
    /// <summary>The button went up.</summary>
    void OnPointerUp(PointerEvent e);
}
