using System.ComponentModel;
using System.Diagnostics;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>The device services of a Linux desktop: xdg-open for the browser and the file manager, the local clock, <see cref="Random.Shared"/>.</summary>
public sealed class DesktopDeviceServices : IDeviceServices
{
    private readonly IAppLog _log;
    private readonly Action _quit;
    private readonly string _browserCommand;
    private readonly Random _random;

    /// <summary>Creates the services.</summary>
    /// <param name="log">Receives the line about a browser that could not be opened.</param>
    /// <param name="quit">Ends the app; supplied by the host that owns the frame loop.</param>
    /// <param name="browserCommand">The program that opens an address; "xdg-open" by default.</param>
    /// <param name="random">Source of random numbers; <see cref="Random.Shared"/> by default.</param>
    public DesktopDeviceServices(IAppLog log, Action quit, string browserCommand = "xdg-open", Random? random = null)
    {
        _log = log;
        _quit = quit;
        _browserCommand = browserCommand;
        _random = random ?? Random.Shared;
    }

    /// <summary>Raised with the address (or folder) and the opener's exit code once the opener has exited.</summary>
    public event Action<string, int>? BrowserCommandExited;

    /// <inheritdoc />
    public DateTime Now => DateTime.Now;

    /// <inheritdoc />
    public void Quit() => _quit();

    /// <inheritdoc />
    public int RandomInt(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <inheritdoc />
    public float RandomFloat(float min, float max)
    {
        // One of 2^24 + 1 evenly spaced steps from 0 to 1, so that both ends can come out.
        const int steps = 1 << 24;
        var unit = _random.Next(0, steps + 1) / (double)steps;
        return (float)(min + ((double)max - min) * unit);
    }

    /// <summary>
    /// Starts the browser command with the address as its one argument, never through a shell.
    /// Only absolute http and https addresses are opened: anything else could make the opener
    /// start a local program or read an option.
    /// </summary>
    public void OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Error($"Not opened in the web browser, not a web address: {address}");
            return;
        }

        Launch(address, "web browser");
    }

    /// <summary>
    /// Starts the same opener with the folder as its one argument, never through a shell. Only an
    /// absolute path of an existing folder is opened: a relative one or one like an option could
    /// make the opener read it as something else.
    /// </summary>
    public void OpenFolder(string path)
    {
        if (!Path.IsPathFullyQualified(path) || !Directory.Exists(path))
        {
            _log.Error($"Not opened in the file manager, not a folder: {path}");
            return;
        }

        Launch(path, "file manager");
    }

    private void Launch(string argument, string opened)
    {
        var start = new ProcessStartInfo(_browserCommand)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(argument);
        try
        {
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };
            process.OutputDataReceived += (_, _) => { };
            process.Exited += (_, _) => OnExited(process, argument, opened);
            process.Start();
            process.StandardInput.Close();
            process.BeginOutputReadLine();
        }
        catch (ObjectDisposedException)
        {
            // The opener exited before its streams were set up, and its exit has been handled (and reported) already.
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Error($"The {opened} could not be opened for {argument}: {e.Message}");
        }
    }

    // The opener's standard output is read and dropped, so that the app's own stays clean.
    private void OnExited(Process process, string argument, string opened)
    {
        var code = process.ExitCode;
        process.Dispose();
        if (code != 0)
        {
            _log.Error($"The {opened} could not be opened for {argument}: {_browserCommand} exited with code {code}.");
        }

        BrowserCommandExited?.Invoke(argument, code);
    }
}
