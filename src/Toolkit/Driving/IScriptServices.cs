namespace Tallora.Toolkit.Driving;

/// <summary>What a script needs from the app beyond the toolkit: its stored settings and its log.</summary>
public interface IScriptServices
{
    /// <summary>Writes a stored setting.</summary>
    void WriteSetting(string key, string value);

    /// <summary>Whether a log line with exactly this message has been written in this run.</summary>
    bool HasLogMessage(string message);

    /// <summary>How many log lines with exactly this message have been written in this run.</summary>
    int CountLogMessages(string message) => HasLogMessage(message) ? 1 : 0;
}
