using System.ComponentModel;
using System.Diagnostics;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>The device services of a Linux desktop: xdg-open for the browser, the local clock, <see cref="Random.Shared"/>.</summary>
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

    /// <summary>Raised with the address and the opener's exit code once the opener has exited.</summary>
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

        var start = new ProcessStartInfo(_browserCommand)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(address);
        try
        {
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };
            process.OutputDataReceived += (_, _) => { };
            process.Exited += (_, _) => OnExited(process, address);
            process.Start();
            process.StandardInput.Close();
            process.BeginOutputReadLine();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Error($"The web browser could not be opened for {address}: {e.Message}");
        }
    }

    // The opener's standard output is read and dropped, so that the app's own stays clean.
    private void OnExited(Process process, string address)
    {
        var code = process.ExitCode;
        process.Dispose();
        if (code != 0)
        {
            _log.Error($"The web browser could not be opened for {address}: {_browserCommand} exited with code {code}.");
        }

        BrowserCommandExited?.Invoke(address, code);
    }
}
