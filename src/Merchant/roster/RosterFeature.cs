using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Roster;

/// <summary>The character roster: "Character Selection", reached from the "Login" screen.</summary>
public sealed class RosterFeature : IMerchantFeature
{
    /// <inheritdoc />
    public void Register(FeatureRegistry registry)
    {
        var settings = RosterSettings.From(registry.Configuration);
        registry.Screen(ScreenNames.CharacterSelection, () => CharacterSelectionScreen.Build(registry.Services, settings));
    }
}
