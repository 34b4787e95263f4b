namespace Tallora.Toolkit.Input;

/// <summary>A focusable control that takes typed characters (a text field). Characters go only to the focused control.</summary>
public interface ICharacterHandler
{
    /// <summary>The characters typed this frame, in order.</summary>
    void OnCharacters(IReadOnlyList<char> characters);
}
