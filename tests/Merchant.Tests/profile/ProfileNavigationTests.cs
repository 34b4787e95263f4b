/*
 * Walks from Main to the profile screen and back by clicking, with the user name taken from the
 * settings.
 */
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.TestSupport;

namespace Tallora.Merchant.Tests.Profile;

public class ProfileNavigationTests
{
    [Fact]
    public void The_Profile_tile_on_Main_opens_the_screen_and_Back_returns_to_Main()
    {
        // No server answers at this address, so the name and the bare birthday label checked below
        // must be there without any reply.
        using var app = new AppHarness(FreePort.ClosedAddress());
        app.Settings.Set(SettingKeys.Username, "ayşe");
        app.Open(ScreenNames.Main);
        Assert.Equal("Profile", app.Driver.TextOf("Tools/ProfileButton/Title"));

        app.Driver.Click("Tools/ProfileButton");
        Assert.Equal(ScreenNames.Profile, app.Driver.ScreenName);
        Assert.Equal("ayşe", app.Driver.TextOf("user"));
        Assert.Equal("Birth Day:", app.Driver.TextOf("Card/BD_TX"));

        app.Driver.Click("Back");
        Assert.Equal(ScreenNames.Main, app.Driver.ScreenName);
    }
}
