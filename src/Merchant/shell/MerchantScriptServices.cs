using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Driving;

namespace Tallora.Merchant.Shell;

/// <summary>What the script driver reaches of the app: stored settings and the log.</summary>
public sealed class MerchantScriptServices(ISettingsStore settings, IAppLog log) : IScriptServices
{
    /// <inheritdoc />
    public void WriteSetting(string key, string value) => settings.Set(key, value);

    /// <inheritdoc />
    public int CountLogMessages(string message)
    {
        int count = 0;
        foreach (var line in log.Lines)
            if (line.Message == message) count++;
        return count;
    }

    /// <inheritdoc />
    public bool HasLogMessage(string message)
    {
        foreach (var line in log.Lines)
            if (line.Message == message) return true;
        return false;
    }
}
