using System.Globalization;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Brindle;

/// <summary>
/// One row of the character list, copied from a row template: its backgrounds for the normal and
/// the selected state, a name and a description label, and the row's <see cref="PlayerData"/>.
/// </summary>
public sealed class SelectableCharacter : Component
{
    private bool _started;

    /// <summary>The background while the row is not selected.</summary>
    public PixelImage NormalButton = null!;

    /// <summary>The background while the row is selected.</summary>
    public PixelImage HighlithedButton = null!;

    /// <summary>Shows the character's name.</summary>
    public Label NameField = null!;

    /// <summary>Shows level, race and gender.</summary>
    public Label DescriptionField = null!;

    /// <summary>The row's character.</summary>
    public PlayerData _PlayerData = null!;

    // The gender as the description shows it; empty for a value other than 0 and 1.
    private string gender = "";

    /// <summary>The row's button, whose picture is the row's background.</summary>
    public Button Background => Element.Require<Button>();

    /// <summary>Fills the labels from the record, once, when the row first becomes active.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        gender = _PlayerData.Gender switch { 1 => "Female", 0 => "Male", _ => "" };
        NameField.Text = _PlayerData.Name;
        DescriptionField.Text = "Level: " + _PlayerData.Level.ToString(CultureInfo.InvariantCulture) + ", "
            + _PlayerData.myRace + ", " + gender;
    }

    /// <summary>Shows the selected or the normal background.</summary>
    public void SetHighlighted(bool selected) => Background.Picture = selected ? HighlithedButton : NormalButton;

    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => Start(); // a row made active some other way fills its labels in its first frame

    /// <inheritdoc />
    protected override void OnCopied(CopyMap map) => _started = false;
}
