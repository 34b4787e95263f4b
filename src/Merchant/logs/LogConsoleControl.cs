using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Logs;

/// <summary>
/// The log console's controller: opens and closes it over whatever screen is shown, takes the log's
/// new lines once a frame while open, and binds the filter, the level choice, following, copying
/// and the log folder.
/// </summary>
public sealed class LogConsoleControl(LogConsoleModel model, IDeviceServices device, string? logFolder) : Component
{
    /// <summary>The level choices, in the order of <see cref="levelChoice"/>'s entries.</summary>
    public static readonly AppLogLevel?[] Levels = [null, AppLogLevel.Information, AppLogLevel.Error];

    /// <summary>The list of lines.</summary>
    public LogLinesView view = null!;

    /// <summary>The text filter.</summary>
    public TextField filterInput = null!;

    /// <summary>The level filter: every level, information, errors.</summary>
    public Dropdown levelChoice = null!;

    /// <summary>The follow switch.</summary>
    public Toggle followSwitch = null!;

    /// <summary>The button that opens the log folder; inactive when the log has no file.</summary>
    public Button folderButton = null!;

    /// <summary>How many lines are shown of how many kept.</summary>
    public Label countTX = null!;

    private ISelectable? _focusBefore;
    private Tallora.Toolkit.Frames.UiScheduler? _scheduler;
    private int _wakeQueued;
    private int _shownCount = -1, _keptCount = -1;

    /// <summary>The model the console shows.</summary>
    public LogConsoleModel Model => model;

    /// <summary>Whether the console is shown.</summary>
    public bool IsOpen => Element.Active;

    /// <summary>Shows the console over the current screen, following the newest line, with the keyboard in its list.</summary>
    public void Open()
    {
        if (IsOpen) return;
        _focusBefore = Root?.Input.Selected;
        Element.Active = true;
        folderButton.Interactable = logFolder != null;
        view.Follow = true;
        Refresh();
        // A line written on another thread wakes a window that sleeps, so the console follows at once.
        _scheduler = Root?.Scheduler;
        model.Log.LineWritten += OnLineWritten;
        Root?.Input.Select(view);
    }

    /// <summary>Hides the console; the keyboard goes back where it was.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        model.Log.LineWritten -= OnLineWritten;
        Element.Active = false;
        var input = Root?.Input;
        if (input == null) return;
        if (_focusBefore is Component { IsActive: true }) input.Select(_focusBefore);
        else input.Select(null);
        _focusBefore = null;
    }

    /// <summary>Opens a closed console and closes an open one.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Puts the selected lines on the clipboard, as the log file has them.</summary>
    public void CopySelection()
    {
        var text = model.SelectedText();
        if (text.Length > 0) Root?.Clipboard.SetText(text);
    }

    /// <summary>Opens the folder of the log file in the desktop's file manager.</summary>
    public void OpenFolder()
    {
        if (logFolder != null) device.OpenFolder(logFolder);
    }

    /// <summary>Shows the level of choice <paramref name="choice"/> of <see cref="Levels"/>.</summary>
    public void SetLevel(int choice)
    {
        model.Level = Levels[Math.Clamp(choice, 0, Levels.Length - 1)];
        Refresh();
    }

    /// <summary>Shows the lines whose message contains <paramref name="text"/>, in any case.</summary>
    public void SetFilter(string text)
    {
        model.Text = text;
        Refresh();
    }

    /// <summary>Starts or stops following the newest line.</summary>
    public void SetFollow(bool follow) => view.Follow = follow;

    /// <summary>Shows on the switch whether the list follows.</summary>
    public void ShowFollow(bool follow) => followSwitch.SetIsOnWithoutNotify(follow);

    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => Refresh();

    // On the thread that wrote the line, under the log's lock: one wake at a time is posted.
    private void OnLineWritten(LogLine line)
    {
        if (Interlocked.Exchange(ref _wakeQueued, 1) == 0) _scheduler?.Post(() => Volatile.Write(ref _wakeQueued, 0));
    }

    private void Refresh()
    {
        if (model.Refresh()) view.Reposition();
        if (model.ShownCount == _shownCount && model.KeptCount == _keptCount) return;
        _shownCount = model.ShownCount;
        _keptCount = model.KeptCount;
        countTX.Text = _shownCount == _keptCount ? $"{_keptCount} lines" : $"{_shownCount} of {_keptCount} lines";
    }
}
