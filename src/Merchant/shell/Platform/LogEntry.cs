namespace Tallora.Merchant.Shell.Platform;

/// <summary>A line of the log as kept and queued: a value, so a queue of lines is one array.</summary>
internal readonly record struct LogEntry(AppLogLevel Level, string Message, DateTimeOffset Time)
{
    public LogLine ToLine() => new(Level, Message, Time);
}
