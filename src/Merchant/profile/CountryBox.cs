using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Profile;

/// <summary>
/// Fills the profile screen's country dropdown with the 195 country names when the screen opens,
/// after any entries the dropdown already holds, and rebuilds the dropdown's list once at the end.
/// </summary>
public sealed partial class CountryBox : Component
{
    /// <summary>The country dropdown.</summary>
    public Dropdown dropdown = null!;

    /// <inheritdoc />
    protected override void OnScreenOpen() => PopulateDropdown();

    /// <summary>Appends one entry per country name, in order, then rebuilds the dropdown once.</summary>
    public void PopulateDropdown()
    {
        // Appending leaves the list as it is; one refresh after the last name shows them all.
        foreach (var name in GetCountryNames()) dropdown.AddOption(name);
        dropdown.RefreshShownValue();
    }

    /// <summary>The country names, a new list each call, so that the caller may change it.</summary>
    private static List<string> GetCountryNames() => new(CountryNames);
}
