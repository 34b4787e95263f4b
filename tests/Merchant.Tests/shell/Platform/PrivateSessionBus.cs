using System.Diagnostics;

namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>
/// A dbus-daemon of the test's own, with no service files, so that nothing is started on
/// demand; optionally with GNOME Keyring's secret service on it, unlocked with a password
/// given on its standard input and keeping its keyrings in the test's folder.
/// </summary>
public sealed class PrivateSessionBus : IAsyncDisposable
{
    private readonly List<Process> _processes = [];
    private readonly System.Text.StringBuilder _errors = new();
    private readonly TempDirectory _home = new();
    private Process? _keyring;

    private PrivateSessionBus()
    {
    }

    /// <summary>The bus address, as DBUS_SESSION_BUS_ADDRESS would hold it.</summary>
    public string Address { get; private set; } = "";

    /// <summary>What the bus and keyring daemons wrote to standard error so far (their warnings), for failure messages.</summary>
    public string DaemonErrors => Errors;

    /// <summary>The folder that the keyring daemon takes as HOME and XDG_DATA_HOME.</summary>
    public string Home => _home.Path;

    /// <summary>
    /// Starts the bus; with <paramref name="withKeyring"/>, GNOME Keyring's secret service on it, whose
    /// login keyring is made and unlocked, or (with <paramref name="unlocked"/> false) which has no
    /// keyring at all, so no default one.
    /// </summary>
    public static async Task<PrivateSessionBus> StartAsync(bool withKeyring, bool unlocked = true)
    {
        var bus = new PrivateSessionBus();
        try
        {
            await bus.StartDaemonAsync();
            if (withKeyring)
            {
                await bus.StartKeyringAsync(unlocked);
            }

            return bus;
        }
        catch
        {
            await bus.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Stops the keyring daemon (SIGSTOP) with its name still on the bus: calls to it are queued and never
    /// answered, as with a hung secret store, until <see cref="ResumeKeyring"/>.
    /// </summary>
    public void PauseKeyring()
    {
        Signal(SigStop);
        // The signal is taken a moment after kill returns; a call sent before that could still be answered.
        var stat = $"/proc/{_keyring!.Id}/stat";
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (StateOf(File.ReadAllText(stat)) != 'T')
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("gnome-keyring-daemon did not stop within 10 s of SIGSTOP.");
            Thread.Yield();
        }
    }

    // The state letter follows the command name, which is in parentheses and may itself hold any character.
    private static char StateOf(string stat) => stat[stat.LastIndexOf(')') + 2];

    /// <summary>Lets a paused keyring daemon go on (SIGCONT); it then answers what was queued.</summary>
    public void ResumeKeyring() => Signal(SigCont);

    /// <summary>Runs a program with this bus as its session bus and gives its standard output.</summary>
    public async Task<(int ExitCode, string Output)> RunAsync(string program, params string[] arguments)
    {
        var (code, output, _) = await ChildProcess.RunAsync(Start(program, arguments), TimeSpan.FromSeconds(60));
        return (code, output);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var process in Enumerable.Reverse(_processes))
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            await process.WaitForExitAsync();
            process.Dispose();
        }

        _home.Dispose();
    }

    private async Task StartDaemonAsync()
    {
        var config = _home.File("bus.conf");
        await File.WriteAllTextAsync(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={_home.Path}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = Start("dbus-daemon", "--config-file=" + config, "--nofork", "--nopidfile", "--print-address=1");
        var daemon = Launch(start);
        var address = await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        if (string.IsNullOrEmpty(address))
        {
            throw new InvalidOperationException("dbus-daemon printed no address: " + Errors);
        }

        Address = address.Trim();
    }

    private async Task StartKeyringAsync(bool unlocked)
    {
        var keyring = _keyring = unlocked
            ? Launch(Start("gnome-keyring-daemon", "--foreground", "--unlock", "--components=secrets"), "keyring-login-password")
            : Launch(Start("gnome-keyring-daemon", "--foreground", "--components=secrets"));

        // The daemon says nothing when it is ready; its name on the bus is the sign.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            var (code, output) = await RunAsync("dbus-send", "--session", "--print-reply", "--dest=org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus.NameHasOwner", "string:org.freedesktop.secrets");
            if (code == 0 && output.Contains("boolean true", StringComparison.Ordinal))
            {
                return;
            }

            if (keyring.HasExited || DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException("gnome-keyring-daemon did not take org.freedesktop.secrets: " + Errors);
            }

            await Task.Delay(50);
        }
    }

    private const int SigCont = 18;
    private const int SigStop = 19;

    private void Signal(int signal)
    {
        var keyring = _keyring ?? throw new InvalidOperationException("This bus has no keyring daemon.");
        if (kill(keyring.Id, signal) != 0)
        {
            throw new InvalidOperationException($"kill({keyring.Id}, {signal}) failed: errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    // A daemon of the test: its standard input gets the given text and is closed, its standard
    // error is collected for failure messages.
    private Process Launch(ProcessStartInfo start, string input = "")
    {
        var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (_errors)
            {
                _errors.AppendLine(e.Data);
            }
        };
        process.Start();
        _processes.Add(process);
        process.BeginErrorReadLine();
        process.StandardInput.Write(input);
        process.StandardInput.Close();
        return process;
    }

    private ProcessStartInfo Start(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["HOME"] = _home.Path;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home.Path, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home.Path, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(_home.Path, "cache");
        start.Environment["XDG_RUNTIME_DIR"] = _home.Path;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (Address.Length > 0)
        {
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        }
        else
        {
            start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        }

        return start;
    }
}
