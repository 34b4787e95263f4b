using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Scripts;

/// <summary>
/// Every script in scripts/, through the script driver: each walk of <see cref="ScriptCatalog"/> once, with the checks
/// of <see cref="ScriptChecks"/>. The rows are shared out over the two classes that derive from this one, so that the
/// walks that start processes of their own (windows above all) run beside those in the test's process.
/// </summary>
public abstract class ScriptWalkTests
{
    [SkippableTheory]
    [ScriptWalks]
    public Task Every_script_passes_through_the_script_driver(string lastOfWalk)
    {
        if (ScriptCatalog.WalkEndingAt(lastOfWalk).Any(s => s.Mode == ScriptMode.Window))
            Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        return ScriptWalk.RunAsync(lastOfWalk);
    }
}
