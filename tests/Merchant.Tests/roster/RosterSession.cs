using Brindle;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.TestSupport;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Spatial;

namespace Tallora.Merchant.Tests.Roster;

/// <summary>
/// "Character Selection" open on a headless host for an account signed in as "ayse", talking to a
/// scripted character service on loopback (or to any address), with short forms for what tests look at.
/// </summary>
public sealed class RosterSession : IAsyncDisposable
{
    public const string ListPath = "Scripts/checkcharacters.php";
    public const string DeletePath = "Scripts/deletecharacter.php";
    public const string CreatePath = "Scripts/createnewcharacter.php";

    /// <summary>The two-character example reply: Aria (12), a level-3 human mage woman of "Faction 2", and Bolt (15).</summary>
    public const string TwoCharacters =
        "ID:12|NAME:Aria|GENDER:1|LEVEL:3|RACE:Human|FACTION:Faction 2|ROLE:Mage;ID:15|NAME:Bolt|GENDER:0|LEVEL:1|RACE:Robotic|FACTION:Faction 1|ROLE:Warrior;";

    private readonly LoopbackHttpServer? _server;

    private RosterSession(LoopbackHttpServer? server, Uri address, string? wordFilter)
    {
        _server = server;
        Account.ResetValues();
        Account.user = "ayse";
        var settings = new Dictionary<string, string?>();
        if (wordFilter != null) settings["Roster:WordFilter"] = wordFilter;
        App = new AppHarness(address, configuration: settings);
    }

    /// <summary>Starts a scripted service answering the list with <paramref name="list"/>, and opens the screen.</summary>
    public static async Task<RosterSession> StartAsync(string list = TwoCharacters, string? wordFilter = null, bool open = true)
    {
        var server = await LoopbackHttpServer.StartAsync();
        server.Reply(ListPath, list);
        var s = new RosterSession(server, server.Address, wordFilter);
        if (open) s.OpenAndWaitForList();
        return s;
    }

    /// <summary>Opens the screen against an address of the test's choosing, with no scripted service.</summary>
    public static RosterSession Against(Uri address)
    {
        var s = new RosterSession(null, address, null);
        s.App.Open(ScreenNames.CharacterSelection);
        return s;
    }

    public AppHarness App { get; }
    public LoopbackHttpServer Server => _server ?? throw new InvalidOperationException("This session has no scripted service.");
    public UiDriver Driver => App.Driver;

    public CharacterSelectionManager Selection => Driver.Find("CharacterSelectionManager").Require<CharacterSelectionManager>();
    public CharacterCreatorManager Creator => Driver.Find("CharacterCreatorManager").Require<CharacterCreatorManager>();
    public Node3D Turntable => Driver.Find("Preview/Viewport/Turntable").Require<Node3D>();
    public RotateWithMouse Rotate => Driver.Find("Preview/Viewport/Turntable").Require<RotateWithMouse>();

    public bool PanelShown => Driver.Find("MessagePanel").Active;
    public string? PanelText => Driver.TextOf("MessagePanel/MessageTX");
    public bool SelectionShown => Driver.Find("SelectionView").IsActiveInHierarchy;
    public bool CreationShown => Driver.Find("CreationView").IsActiveInHierarchy;
    public bool MapShown => Driver.Find("CreationView/FactionMap").IsActiveInHierarchy;

    /// <summary>The rows shown, top to bottom.</summary>
    public IReadOnlyList<SelectableCharacter> Rows =>
        Driver.Find("SelectionView/Rows").Children.Where(c => !c.IsDestroyed)
            .Select(c => c.Get<SelectableCharacter>()).OfType<SelectableCharacter>().ToArray();

    public IReadOnlyList<string> RowNames => Rows.Select(r => r._PlayerData.Name).ToArray();

    /// <summary>The name of the model in the preview, or null when none shows.</summary>
    public string? Model
    {
        get
        {
            var shown = Driver.Find("Preview/Viewport/Turntable").Children.Where(c => !c.IsDestroyed).ToArray();
            Assert.True(shown.Length <= 1, "more than one model in the preview: " + string.Join(", ", shown.Select(e => e.Name)));
            return shown.SingleOrDefault()?.Name;
        }
    }

    public Material3D? Backdrop => Driver.Find("Preview/Viewport/Backdrop").Require<Model3D>().Surface;

    public void OpenAndWaitForList()
    {
        App.Open(ScreenNames.CharacterSelection);
        WaitUntilLoaded();
    }

    /// <summary>Waits until no list request is out or waiting to be built (the loading text is gone).</summary>
    public void WaitUntilLoaded() =>
        App.WaitFor(() => !(PanelShown && PanelText == Message.RetrievingAccountData) && !Selection.Checked, "the list to load");

    public void WaitForMessage(string text) =>
        App.WaitFor(() => PanelShown && PanelText == text, $"the message \"{text}\"");

    public void CloseMessage() => Driver.Click("MessagePanel/CloseButton");

    public void WaitForRequests(string path, int count) =>
        App.WaitFor(() => Server.RequestsTo(path).Count >= count, count + " request(s) to " + path);

    /// <summary>Goes from the map to the character step through a spawn point of <paramref name="faction"/> (1 to 3).</summary>
    public void PickFaction(int faction)
    {
        Driver.Click($"CreationView/FactionMap/MapCard/SpawnFaction{faction}Button");
        Driver.Click("CreationView/FactionInspector/ContinueButton");
    }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        if (_server != null) await _server.DisposeAsync();
    }
}
