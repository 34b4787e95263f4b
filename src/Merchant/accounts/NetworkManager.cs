using Tallora.Toolkit;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Brindle;

/// <summary>
/// The server-selection step of the "Login" screen, reporting through a message panel of its own.
/// Once created it survives screen changes: its element moves to the layer kept across screens, and
/// a later visit to the screen finds it there and keeps that one.
/// </summary>
/// <remarks>
/// The copy built with a later visit hands the new screen's objects to the kept manager, which shows
/// them as its state stands, and then removes itself; the new screen's buttons, bound to the copy,
/// reach the kept manager through it. No request of the app uses <see cref="serverIP"/> or
/// <see cref="connected"/>: the store server is always reached at its configured address.
/// </remarks>
public sealed class NetworkManager : Component
{
    /// <summary>The server address selected until one is chosen.</summary>
    public const string PlaceholderServer = "127.0.0.1";

    private const string Connecting = "Connecting...";

    private NetworkManager? _kept;

    /// <summary>Set by <see cref="SelectionServerContinue"/>; never goes back.</summary>
    public bool connected;

    /// <summary>The manager's own message panel.</summary>
    public Message _message = null!;

    /// <summary>The selected server.</summary>
    public string serverIP = PlaceholderServer;

    /// <summary>Shown when connecting.</summary>
    public List<Element> ToEnableWhenConnect = new();

    /// <summary>Hidden when connecting.</summary>
    public List<Element> ToDisableWhenConnect = new();

    /// <summary>A label that shows the selected server, if the screen has one.</summary>
    public Label? serverTX;

    /// <summary>The manager that does the work: the kept one, once this copy has handed over to it.</summary>
    public NetworkManager Kept => _kept ?? this;

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        var root = Root!;
        var kept = FindKept(root);
        if (kept == null || kept == this)
        {
            root.KeepAcrossScreens(Element);
            ShowServer();
            return;
        }
        kept.TakeScreen(this);
        _kept = kept;
        Element.Destroy();
    }

    /// <summary>Selects the server at <paramref name="IP"/>; bound to the server buttons.</summary>
    public void SelectServer(string IP)
    {
        var manager = Kept;
        manager.serverIP = IP;
        manager.ShowServer();
    }

    /// <summary>Shows the panel with "Connecting...", marks the manager connected and swaps the connect objects.</summary>
    public void SelectionServerContinue()
    {
        var manager = Kept;
        manager._message.Element.Active = true;
        manager._message.ChangeMessage(Connecting);
        manager.connected = true;
        manager.ApplyConnected();
    }

    /// <inheritdoc />
    protected override void OnCopied(CopyMap map)
    {
        ToEnableWhenConnect = ToEnableWhenConnect.Select(map.Remap).ToList();
        ToDisableWhenConnect = ToDisableWhenConnect.Select(map.Remap).ToList();
    }

    // The new screen's objects replace those of the screen that has gone, and show the state as it stands.
    private void TakeScreen(NetworkManager copy)
    {
        ToEnableWhenConnect = copy.ToEnableWhenConnect;
        ToDisableWhenConnect = copy.ToDisableWhenConnect;
        serverTX = copy.serverTX;
        ShowServer();
        if (connected) ApplyConnected();
    }

    private void ApplyConnected()
    {
        foreach (var e in ToEnableWhenConnect) e.Active = true;
        foreach (var e in ToDisableWhenConnect) e.Active = false;
    }

    private void ShowServer()
    {
        if (serverTX != null) serverTX.Text = "Server: " + serverIP;
    }

    private static NetworkManager? FindKept(UiRoot root)
    {
        foreach (var e in root.Persistent.Children)
            if (!e.IsDestroyed && e.Get<NetworkManager>() is { } manager) return manager;
        return null;
    }
}
