namespace Tallora.Toolkit.Input;

/// <summary>Told when the pointer comes onto its element.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer entered.</summary>
    void OnPointerEnter(PointerEvent e);
}
