namespace Tallora.Merchant.Shell.Platform;

/// <summary>Waits for a log line, for scripts and tests that follow what the app did.</summary>
public static class LogWaiter
{
    /// <summary>
    /// Completes with the first line (already written or still to come) whose message equals
    /// <paramref name="message"/> exactly.
    /// </summary>
    public static async Task<LogLine> WaitForMessageAsync(this IAppLog log, string message, CancellationToken cancellationToken = default)
    {
        var found = new TaskCompletionSource<LogLine>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnLine(LogLine line)
        {
            if (line.Message == message)
            {
                found.TrySetResult(line);
            }
        }

        // Subscribe first, then look back, so that a line written in between is not missed.
        log.LineWritten += OnLine;
        try
        {
            var earlier = log.Lines.FirstOrDefault(line => line.Message == message);
            if (earlier is not null)
            {
                return earlier;
            }

            return await found.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            log.LineWritten -= OnLine;
        }
    }
}
