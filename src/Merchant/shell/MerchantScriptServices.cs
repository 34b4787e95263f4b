using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Driving;

namespace Tallora.Merchant.Shell;

/// <summary>
/// What the script driver reaches of the app: stored settings and the log. The messages a script
/// waits for are counted as their lines are written, from the lines the log still keeps on, so a
/// wait sees every one of them however many lines came in between.
/// </summary>
public sealed class MerchantScriptServices : IScriptServices, IDisposable
{
    private readonly ISettingsStore _settings;
    private readonly IAppLog _log;
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly IDisposable _following;

    /// <param name="settings">Stored settings, for <c>setting</c>.</param>
    /// <param name="log">The app's log.</param>
    /// <param name="waitedFor">The messages the script waits for (<see cref="ScriptRunner.LogMessagesWaitedFor"/>).</param>
    public MerchantScriptServices(ISettingsStore settings, IAppLog log, IReadOnlySet<string>? waitedFor = null)
    {
        _settings = settings;
        _log = log;
        foreach (var message in waitedFor ?? new HashSet<string>()) _counts[message] = 0;
        _following = log.Follow(OnLine);
    }

    /// <inheritdoc />
    public void WriteSetting(string key, string value) => _settings.Set(key, value);

    /// <inheritdoc />
    public int CountLogMessages(string message)
    {
        lock (_counts)
        {
            if (_counts.TryGetValue(message, out var kept)) return kept;
        }

        // Not one the script announced: only the lines still kept can tell.
        int count = 0;
        foreach (var line in _log.Lines)
            if (line.Message == message) count++;
        return count;
    }

    /// <inheritdoc />
    public bool HasLogMessage(string message) => CountLogMessages(message) > 0;

    /// <inheritdoc />
    public void Dispose() => _following.Dispose();

    // On the thread that wrote the line, under the log's lock.
    private void OnLine(LogLine line)
    {
        lock (_counts)
        {
            if (_counts.TryGetValue(line.Message, out var count)) _counts[line.Message] = count + 1;
        }
    }
}
