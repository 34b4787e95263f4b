/*
 * Follows the NetworkManager from the "Login" screen that creates it to the host's persistent
 * root, where a single instance outlives screen changes. The server card's buttons set its address
 * and connect it, and it in turn switches the card between the choice of server and the connected
 * line. The helpers look in both places, persistent root and current screen, so a duplicate left
 * in either is noticed.
 */
using Brindle;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Tests.Accounts;

[Collection(LoginScreenState.Name)]
public class NetworkManagerTests
{
    private static readonly Uri Store = new("http://127.0.0.2:8080/");

    /// <summary>
    /// Looks only at direct children of the persistent root; children without a manager yield null,
    /// which OfType drops.
    /// </summary>
    private static List<NetworkManager> Kept(LoginSession s) =>
        s.App.Host.Root.Persistent.Children.Select(e => e.Get<NetworkManager>()).OfType<NetworkManager>().ToList();

    /// <summary>
    /// Counts managers still inside the current screen's own tree, and needs a screen to be open.
    /// </summary>
    private static int OnScreen(LoginSession s) =>
        s.App.Host.Root.Screens.Current!.Root.SelfAndDescendants().Count(e => e.Get<NetworkManager>() != null);

    private static bool Shown(LoginSession s, string path) => s.Driver.Find(path).Active;

    [Fact]
    public async Task Connecting_shows_the_managers_own_panel_and_swaps_the_choice_for_the_connected_line()
    {
        await using var s = LoginSession.Against(Store);
        s.Driver.Click("ServerCard/StoreServerButton");
        Assert.Equal("Server: 127.0.0.2", s.Driver.TextOf("ServerCard/ServerTX"));

        s.Driver.Click("ServerCard/ConnectButton");

        var manager = Assert.Single(Kept(s));
        Assert.True(manager.connected);
        Assert.Equal("127.0.0.2", manager.serverIP);
        Assert.True(Shown(s, "NetworkManager/NetworkMessage"));
        Assert.Equal("Connecting...", s.Driver.TextOf("NetworkManager/NetworkMessage/MessageTX"));
        Assert.True(Shown(s, "ServerCard/ConnectedTX"));
        Assert.False(Shown(s, "ServerCard/ConnectButton"));
        Assert.False(Shown(s, "ServerCard/LocalServerButton"));
        // The manager reports on a panel of its own; the login's message panel stays closed.
        Assert.False(s.PanelShown);

        // The Enter that closes the manager's panel is the panel's: the login form is not sent.
        s.PressEnter();
        Assert.False(Shown(s, "NetworkManager/NetworkMessage"));
        Assert.False(s.PanelShown);
    }

    [Fact]
    public async Task The_manager_survives_other_screens_and_a_second_visit_keeps_the_one_instance()
    {
        await using var s = LoginSession.Against(Store);
        s.Driver.Click("ServerCard/StoreServerButton");
        var first = Assert.Single(Kept(s));

        s.App.Open(ScreenNames.CharacterSelection);
        Assert.Same(first, Assert.Single(Kept(s)));

        s.App.Open(ScreenNames.Login);
        Assert.Same(first, Assert.Single(Kept(s)));
        // The newly built screen must not keep a manager of its own beside the kept one.
        Assert.Equal(0, OnScreen(s));
        Assert.Equal("Server: 127.0.0.2", s.Driver.TextOf("ServerCard/ServerTX"));

        // The new screen's buttons reach the kept manager, and it swaps the new screen's objects.
        s.Driver.Click("ServerCard/LocalServerButton");
        s.Driver.Click("ServerCard/ConnectButton");
        Assert.Equal("127.0.0.1", first.serverIP);
        Assert.True(first.connected);
        Assert.True(Shown(s, "ServerCard/ConnectedTX"));
        Assert.False(Shown(s, "ServerCard/ConnectButton"));

        // Closes the manager's panel before the screen is opened again.
        s.PressEnter();
        s.App.Open(ScreenNames.Login);
        Assert.Same(first, Assert.Single(Kept(s)));
        Assert.True(Shown(s, "ServerCard/ConnectedTX"));
        Assert.False(Shown(s, "ServerCard/StoreServerButton"));
    }
}
