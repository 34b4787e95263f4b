using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Scripts;
using Tallora.Merchant.Tests.Shell.Platform;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Accounts;

// Runs the "Login" screen too, whose signed-in account lives for the process.
[Collection(LoginScreenState.Name)]
public class AccountScriptsOnSessionBusTests
{
    public sealed class NeedsKeyringTheoryAttribute : TheoryAttribute
    {
        public NeedsKeyringTheoryAttribute()
        {
            Skip = ExternalTools.MissingReason("dbus-daemon", "dbus-send", "gnome-keyring-daemon", "secret-tool");
        }
    }

    [NeedsKeyringTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_account_scripts_pass_in_process_on_a_private_desktop_bus(bool unlocked)
    {
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true, unlocked);
        // The embedded server's child writes its problems to this process's standard error.
        using var serverErrors = new StandardErrorCapture();
        var data = Directory.CreateTempSubdirectory("tallora-accounts-bus-");
        try
        {
            var environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address };
            // Where the remembered password stood after each script, for the failure message.
            var remembered = new System.Text.StringBuilder();
            // The account walk, as the script walks run it, here with a desktop secret store.
            foreach (var script in ScriptCatalog.WalkEndingAt("accounts/6-change-password.txt").Select(s => s.Path))
            {
                var (code, output, errors) = await ScriptedRun.RunAsync(script, data.FullName, environment);
                // The app's own log says what the credential store did, which the script cannot see.
                Assert.True(code == 0, script + ": " + errors + output + "\nremembered after each script: " + remembered
                    + "\napp log:\n" + ReadLog(data.FullName) + "\ndaemons' standard error:\n" + bus.DaemonErrors
                    + "\nstandard error meanwhile (the embedded server's lines among them):\n" + serverErrors.Text);
                remembered.Append(script).Append(": ").Append(await RememberedAsync(bus, data.FullName, unlocked) ?? "none").Append("; ");
            }

            // The password remembered at the last sign-in (the new one) went to the private keyring when it
            // has a default one, else to the 0600 file.
            var (_, found) = await bus.RunAsync("secret-tool", "lookup", "application", "tallora-merchant",
                "profile", data.FullName, "key", "password");
            var inFile = await new FileCredentialStore(data.FullName, new AppLog(null, TextWriter.Null)).GetAsync("password");
            Assert.Equal(unlocked, found.Contains("yeni-Şifre2", StringComparison.Ordinal));
            Assert.Equal(unlocked ? null : "yeni-Şifre2", inFile);
        }
        finally
        {
            data.Delete(true);
        }
    }

    private static async Task<string?> RememberedAsync(PrivateSessionBus bus, string dataDirectory, bool inKeyring)
    {
        if (!inKeyring)
            return await new FileCredentialStore(dataDirectory, new AppLog(null, TextWriter.Null)).GetAsync("password");
        var (_, found) = await bus.RunAsync("secret-tool", "lookup", "application", "tallora-merchant",
            "profile", dataDirectory, "key", "password");
        return found.Length > 0 ? found : null;
    }

    private static string ReadLog(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, AppLog.FileName);
        return File.Exists(path) ? File.ReadAllText(path) : "(no log file)";
    }
}
