using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Scripts;

/// <summary>Runs a walk: each of its scripts in turn on one fresh data folder, each as its header says, each followed by its checks.</summary>
public static class ScriptWalk
{
    /// <summary>Runs the walk that ends with <paramref name="last"/>; a script that fails, or whose checks fail, fails it.</summary>
    public static async Task RunAsync(string last)
    {
        var root = Directory.CreateTempSubdirectory("tallora-walk-");
        try
        {
            var data = Path.Combine(root.FullName, "data");
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(Path.Combine(root.FullName, "docs", "screens"));
            foreach (var script in ScriptCatalog.WalkEndingAt(last))
                await RunOneAsync(script, root.FullName, data);
        }
        finally
        {
            root.Delete(true);
        }
    }

    private static async Task RunOneAsync(ScriptFile script, string root, string data)
    {
        var check = ScriptChecks.For(script.Path);
        switch (script.Mode)
        {
            case ScriptMode.Headless:
                await ScriptedRun.RunAsync(script.Path, data, whileOpen: async (app, outcome) =>
                {
                    Passed(script, outcome.ExitCode, outcome.Errors + outcome.Output);
                    if (check != null) await check(new ScriptRun(script, data, root, outcome.Output, outcome.Errors, app));
                });
                break;
            case ScriptMode.Window:
                var (code, errors) = await WindowRun.RunAsync(root, data, ScriptedRun.PathOf(script.Path));
                Passed(script, code, errors);
                if (check != null) await check(new ScriptRun(script, data, root, "", errors, null));
                break;
            case ScriptMode.Process:
                var (exit, output, standardError) = await AppProcess.RunAsync(data, await File.ReadAllTextAsync(ScriptedRun.PathOf(script.Path)));
                Passed(script, exit, standardError);
                if (check != null) await check(new ScriptRun(script, data, root, output, standardError, null));
                break;
        }
    }

    private static void Passed(ScriptFile script, int code, string errors) =>
        Assert.True(code == 0, $"{script.Path} exited with {code}{Signalled(code)}:\n{errors}");

    // Nothing in the walk sends SIGTERM or SIGINT, and SIGKILL only after its time limit (which fails otherwise):
    // such an end came from outside, say a kill by name elsewhere on the machine.
    private static string Signalled(int code) => code switch
    {
        128 + 2 or 128 + 15 => $" (ended by signal {code - 128}, which nothing in the test sends: a kill from outside?)",
        _ => "",
    };
}
