using Tallora.Merchant.Tests.Scripts;

namespace Tallora.Merchant.Tests.Profile;

/// <summary>What the profile walk (fill by pointer, reopen, fill by keyboard) leaves behind.</summary>
public static class ProfileScriptChecks
{
    /// <summary>Both saves, by pointer and by keyboard, were uploaded: the log says so twice.</summary>
    public static Task BothSavesWereUploaded(ScriptRun run)
    {
        var log = File.ReadAllText(Path.Combine(run.DataDirectory, "tallora.log"));
        Assert.Equal(2, CountOf(log, "Form upload complete!"));
        return Task.CompletedTask;
    }

    private static int CountOf(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
