using System.Diagnostics;

namespace Tallora.TestSupport;

/// <summary>
/// Runs a program for a test and collects what it prints. When it outlives its time limit, it is
/// killed with every process it started (such as the Xvfb of xvfb-run), and the test fails with a
/// <see cref="TimeoutException"/> that quotes what it printed.
/// </summary>
public static class ChildProcess
{
    /// <summary>
    /// Runs <paramref name="start"/> (standard output and error redirected here) within <paramref name="limit"/>.
    /// A redirected standard input is closed at once: the program reads an empty input.
    /// </summary>
    /// <exception cref="TimeoutException">The program was still running after <paramref name="limit"/>; it has been killed.</exception>
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(ProcessStartInfo start, TimeSpan limit)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        if (start.RedirectStandardInput) process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            Kill(process);
            throw new TimeoutException($"{start.FileName} did not exit within {limit.TotalSeconds:0.#} s and was killed with its children. " +
                $"Output: {await output} Errors: {await errors}");
        }
        return (process.ExitCode, await output, await errors);
    }

    // The whole tree goes, and its end is waited for, so nothing of it outlives the test.
    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(TimeSpan.FromSeconds(30));
        }
        catch (InvalidOperationException)
        {
            // It exited by itself in the meantime.
        }
    }
}
