using Tallora.Merchant.Shell;

namespace Tallora.Merchant.Tests.Scripts;

/// <summary>What one script of a walk left, for the checks of that script.</summary>
/// <param name="Script">The script that ran.</param>
/// <param name="DataDirectory">The walk's data folder.</param>
/// <param name="WorkingDirectory">The folder the app ran in, where "docs/screens/" receives its screenshots.</param>
/// <param name="Output">The script's standard output (its "dump" lines); with <see cref="ScriptMode.Process"/>, the app's.</param>
/// <param name="Errors">The script's error output; with <see cref="ScriptMode.Process"/> or <see cref="ScriptMode.Window"/>, the app's.</param>
/// <param name="App">With <see cref="ScriptMode.Headless"/>, the app, still running; otherwise null.</param>
public sealed record ScriptRun(ScriptFile Script, string DataDirectory, string WorkingDirectory, string Output, string Errors, MerchantApp? App)
{
    /// <summary>The running app of a headless script.</summary>
    public MerchantApp RunningApp => App ?? throw new InvalidOperationException(Script.Path + " does not run in the test's process.");

    /// <summary>The path of a file below the working folder (a screenshot, say).</summary>
    public string InWorkingDirectory(string relative) => Path.Combine(WorkingDirectory, relative);
}
