using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Driving;

namespace Tallora.Merchant.Tests.Support;

/// <summary>Runs one of the repository's scripts through the whole app, headless, as `--headless --script` would.</summary>
public static class ScriptedRun
{
    public static string PathOf(string relative) => Path.Combine(AppContext.BaseDirectory, "scripts", relative);

    /// <summary>Starts the app on <paramref name="dataDirectory"/> with extra command-line settings and runs the script.</summary>
    public static Task<(int ExitCode, string Output, string Errors)> RunAsync(string script, string dataDirectory,
        params string[] extraArguments) => RunAsync(script, dataDirectory, new Dictionary<string, string>(), extraArguments);

    /// <summary>
    /// As <see cref="RunAsync(string, string, string[])"/>, with the environment the app reads its configuration from
    /// (a private DBUS_SESSION_BUS_ADDRESS, say). The process's own environment is never read, so no
    /// test reaches the developer's session bus or keyring.
    /// </summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(string script, string dataDirectory,
        IReadOnlyDictionary<string, string> environment, params string[] extraArguments)
    {
        var args = new List<string> { "--headless", "--data-dir", dataDirectory };
        args.AddRange(extraArguments);
        // No appsettings.json: the app falls back on its defaults (the embedded store server).
        var configuration = MerchantConfiguration.Build(args, baseDirectory: dataDirectory, environment: environment);
        var app = await MerchantApp.StartAsync(configuration, headless: true);
        var output = new StringWriter();
        var errors = new StringWriter();
        try
        {
            int code = app.RunScript(ScriptParser.Parse(File.ReadAllLines(PathOf(script))), output, errors);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            await app.DisposeAsync();
        }
    }
}
