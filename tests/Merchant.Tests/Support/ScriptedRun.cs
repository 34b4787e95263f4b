using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Driving;

namespace Tallora.Merchant.Tests.Support;

/// <summary>Runs one of the repository's scripts through the whole app, headless, as `--headless --script` would.</summary>
public static class ScriptedRun
{
    public static string PathOf(string relative) => Path.Combine(AppContext.BaseDirectory, "scripts", relative);

    /// <summary>
    /// Starts the app on <paramref name="dataDirectory"/> and runs the script. <paramref name="environment"/> is the
    /// environment the app reads its configuration from (a private DBUS_SESSION_BUS_ADDRESS, say); the process's own
    /// is never read, so no test reaches the developer's session bus or keyring. <paramref name="whileOpen"/> is
    /// given the app and the outcome before the app is disposed (its embedded server still answers then).
    /// </summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(string script, string dataDirectory,
        IReadOnlyDictionary<string, string>? environment = null, Func<MerchantApp, (int ExitCode, string Output, string Errors), Task>? whileOpen = null)
    {
        // No appsettings.json: the app falls back on its defaults (the embedded store server).
        var configuration = MerchantConfiguration.Build(["--headless", "--data-dir", dataDirectory], baseDirectory: dataDirectory,
            environment: environment ?? new Dictionary<string, string>());
        var app = await MerchantApp.StartAsync(configuration, headless: true);
        var output = new StringWriter();
        var errors = new StringWriter();
        try
        {
            int code = app.RunScript(ScriptParser.Parse(File.ReadAllLines(PathOf(script))), output, errors);
            var outcome = (code, output.ToString(), errors.ToString());
            if (whileOpen != null)
            {
                // What the script logged is in the log file, as after the app's exit.
                app.Log.Flush();
                await whileOpen(app, outcome);
            }
            return outcome;
        }
        finally
        {
            await app.DisposeAsync();
        }
    }
}
