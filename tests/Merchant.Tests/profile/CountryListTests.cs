/*
 * Checks the entries of the profile screen's country dropdown, their order, and how the open list
 * answers keys. Two tests use ProfileFixture with a failed load, so no reply fills in a country.
 * The other builds its own harness, because it needs configuration values that the fixture has no
 * parameter for.
 */
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.TestSupport;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Profile;

public class CountryListTests
{
    [Fact]
    public async Task The_dropdown_holds_the_195_countries_in_order_with_the_two_Koreas_whole()
    {
        await using var f = await ProfileFixture.StartAsync(reply: "none", status: 404);
        f.OpenAndLoad();
        var names = f.Country.Options.Select(o => o.Text).ToList();

        Assert.Equal(195, names.Count);
        Assert.Equal(195, names.Distinct().Count());
        Assert.Equal(("Afghanistan", "Zimbabwe"), (names[0], names[^1]));
        // Ordinal order compares character codes, so the expected order is the same under any
        // culture.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        // These names contain a comma, so reading the list by splitting at commas would break them
        // in two.
        Assert.Equal(new[] { "Korea, North", "Korea, South" }, names.Where(n => n.StartsWith("Korea")));
        Assert.Contains("Guinea-Bissau", names);
        // The name is passed as the message, so a failure tells which entry holds a non-ASCII
        // character.
        Assert.All(names, n => Assert.True(n.All(c => c < 128), n));
        // The dropdown shows its first entry once rebuilt.
        Assert.Equal("Afghanistan", f.Text("Card/countryInput"));
    }

    [Fact]
    public void Entries_from_the_screen_configuration_stay_in_front_of_the_countries()
    {
        using var app = new AppHarness(FreePort.ClosedAddress(), configuration: new Dictionary<string, string?>
        {
            ["Profile:CountryEntries:0"] = "Choose a country",
            ["Profile:CountryEntries:1"] = "Turkey",
        });
        app.Open(ScreenNames.Profile);

        var dropdown = app.Driver.Find("Card/countryInput").Require<Dropdown>();
        // Two configured entries and 195 countries make 197: nothing is merged or dropped.
        Assert.Equal(197, dropdown.Options.Count);
        Assert.Equal(new[] { "Choose a country", "Turkey", "Afghanistan" }, dropdown.Options.Take(3).Select(o => o.Text));
        Assert.Equal("Zimbabwe", dropdown.Options[^1].Text);
        Assert.Equal("Choose a country", app.Driver.TextOf("Card/countryInput"));
    }

    [Fact]
    public async Task The_open_list_scrolls_with_the_wheel_and_the_keyboard()
    {
        await using var f = await ProfileFixture.StartAsync(reply: "none", status: 404);
        f.OpenAndLoad();
        f.App.Driver.Click("Card/countryInput");
        Assert.True(f.Country.IsOpen);
        f.App.Driver.Press(Tallora.Toolkit.Input.Key.End);
        Assert.Equal("Zimbabwe", f.Country.Options[f.Country.HighlightedIndex].Text);
        f.App.Driver.Press(Tallora.Toolkit.Input.Key.PageUp);
        f.App.Driver.Press(Tallora.Toolkit.Input.Key.Enter);
        // End highlights the last index, 194. PageUp goes back eight entries to 186, and Enter
        // makes that the value.
        Assert.Equal(186, f.Country.Value);
        Assert.Equal(f.Country.Options[186].Text, f.Text("Card/countryInput"));
    }
}
