using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Screens;

namespace Tallora.Merchant.Ui;

/// <summary>
/// What a subsystem registers into: the screen manager, the hub's tiles, the platform services its
/// screens hand (in narrow pieces) to their controllers, and the screens' configuration.
/// </summary>
public sealed class FeatureRegistry
{
    private readonly ScreenManager _screens;
    private readonly List<HubTile> _tiles = new();

    /// <summary>Creates a registry over a screen manager.</summary>
    public FeatureRegistry(ScreenManager screens, AppServices services, IConfiguration configuration)
    {
        _screens = screens;
        Services = services;
        Configuration = configuration;
    }

    /// <summary>The platform services: settings, credentials, log, HTTP, device, store paths.</summary>
    public AppServices Services { get; }

    /// <summary>
    /// The screens' configuration: widget settings, word lists and deployment settings
    /// (a section per subsystem, such as "AccountWindows").
    /// </summary>
    public IConfiguration Configuration { get; }

    /// <summary>The tiles of "Main", in the order they were registered.</summary>
    public IReadOnlyList<HubTile> Tiles => _tiles;

    /// <summary>Registers a screen by name; <paramref name="build"/> runs each time the screen opens.</summary>
    public void Screen(string name, Func<Element> build) => _screens.Register(name, build);

    /// <summary>
    /// Runs <paramref name="install"/> once, with the toolkit's root, when the first screen opens: for
    /// what works over every screen (the log console, say), kept in <see cref="Toolkit.UiRoot.Persistent"/>.
    /// </summary>
    public void OverEveryScreen(Action<Toolkit.UiRoot> install)
    {
        ArgumentNullException.ThrowIfNull(install);
        bool installed = false;
        _screens.Opened += screen =>
        {
            if (installed || screen.Root.Root is not { } root) return;
            installed = true;
            install(root);
        };
    }

    /// <summary>Adds a tile to "Main".</summary>
    public void Tile(HubTile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.Screen is null == tile.Overlay is null)
            throw new ArgumentException($"The tile \"{tile.Name}\" must either open a screen or show an overlay.", nameof(tile));
        if (_tiles.Any(t => t.Name == tile.Name))
            throw new ArgumentException($"A tile named \"{tile.Name}\" is already on Main.", nameof(tile));
        _tiles.Add(tile);
    }
}
