using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Logs;

/// <summary>
/// The in-app log console: a window over every screen, in the layer kept across screens, opened by
/// F12 anywhere or by the "Log" tile on "Main", closed by Escape, F12 or its close button. Its
/// element paths start at "LogConsole/Panel".
/// </summary>
public static class LogConsole
{
    /// <summary>The console's element in <see cref="UiRoot.Persistent"/>.</summary>
    public const string Name = "LogConsole";

    /// <summary>The level choices as the console names them.</summary>
    public static readonly string[] LevelNames = ["All levels", "Information", "Errors"];

    /// <summary>Builds the console (hidden) over <paramref name="root"/>'s screens, and the F12 key that opens it.</summary>
    public static LogConsoleControl Install(UiRoot root, IAppLog log, IDeviceServices device)
    {
        var existing = Find(root);
        if (existing != null) return existing;
        var console = Build(log, device);
        root.Persistent.AddChild(console.Element);
        root.Persistent.Add(new LogConsoleKey());
        console.Element.Active = false;
        return console;
    }

    /// <summary>The console installed over <paramref name="root"/>, if any.</summary>
    public static LogConsoleControl? Find(UiRoot root) => root.Persistent.Child(Name)?.Get<LogConsoleControl>();

    /// <summary>Opens the console installed over <paramref name="root"/>.</summary>
    public static void Open(UiRoot root) => Find(root)?.Open();

    private static LogConsoleControl Build(IAppLog log, IDeviceServices device)
    {
        // The console fills the window less a margin: its lines grow with it, its controls keep to its edges.
        var root = new Element(Name) { Modal = true }.Place(0, 0, BuildSize.X, BuildSize.Y).Stretch();
        root.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        var panel = root.Card("Panel", 40, 40, 1200, 720).Stretch(40, 40, 40, 40);
        panel.Text("Title", 24, 14, 200, 44, "Log", Theme.FontTitle);

        var model = new LogConsoleModel(log);
        var folder = log.FilePath is { } file ? Path.GetDirectoryName(Path.GetFullPath(file)) : null;
        var filter = panel.Field("Filter", 24, 72, 420, 44, "Filter by text");
        // Right of the filter, which takes the room left: the level, then "Follow" at the right edge.
        filter.Element.StretchX(24, 24 + 140 + 16 + 200 + 16);
        var level = panel.AddChild("Level").Place(1200 - 24 - 140 - 16 - 200, 72, 200, 44).HoldRight().Add(new Dropdown());
        foreach (var name in LevelNames) level.AddOption(name);
        level.RefreshShownValue();
        var follow = panel.Switch("Follow", 1200 - 24 - 140, 78, 140, "Follow");
        follow.Element.HoldRight();
        follow.SetIsOnWithoutNotify(true);
        var view = panel.AddChild("Lines").Place(24, 132, 1152, 540).Stretch(24, 132, 24, 48).Add(new LogLinesView(model));
        var count = panel.Text("Count", 24, 680, 600, 28, "", Theme.FontSmall, color: Theme.MutedText);
        count.Element.HoldBottom();
        var control = root.Add(new LogConsoleControl(model, device, folder)
        {
            view = view, filterInput = filter, levelChoice = level, followSwitch = follow, countTX = count,
        });
        // The buttons keep to the top right corner, beside the title.
        panel.Button("CopyButton", 1200 - 24 - 120 - 16 - 156 - 16 - 130, 14, 130, 44, "Copy", control.CopySelection).Element.HoldRight();
        control.folderButton = panel.Button("FolderButton", 1200 - 24 - 120 - 16 - 156, 14, 156, 44, "Log folder", control.OpenFolder);
        control.folderButton.Element.HoldRight();
        panel.Button("CloseButton", 1200 - 24 - 120, 14, 120, 44, "Close", control.Close).Element.HoldRight();

        filter.OnValueChanged.AddListener(control.SetFilter);
        level.OnValueChanged.AddListener(control.SetLevel);
        follow.OnValueChanged.AddListener(control.SetFollow);
        view.OnFollowChanged.AddListener(control.ShowFollow);
        view.OnCopy.AddListener(control.CopySelection);
        // Escape anywhere in the console closes it (a focused filter ends its editing and lets the press on).
        panel.Add(new FocusScope()).OnCancel.AddListener(control.Close);
        return control;
    }

    // Watches for F12 in every frame, whatever screen is shown and whatever has the keyboard.
    private sealed class LogConsoleKey : Component
    {
        protected override void Update(float deltaSeconds)
        {
            if (Root is { } root && root.Input.WasPressed(Key.F12)) Find(root)?.Toggle();
        }
    }
}
