namespace Tallora.Toolkit.Input;

/// <summary>Told when the pointer leaves its element.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left.</summary>
    void OnPointerExit(PointerEvent e);
}
