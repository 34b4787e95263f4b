using System.Text;
using Tallora.Merchant.Tests.Scripts;

namespace Tallora.Merchant.Tests.Accounts;

/// <summary>What the account walk (register, sign in, restart, refuse, "Login", change the password) leaves behind.</summary>
public static class AccountScriptChecks
{
    /// <summary>Neither password, as typed or in base64, is in the stored settings or the log.</summary>
    public static Task NoPasswordInSettingsOrLog(ScriptRun run)
    {
        foreach (var secret in new[] { "gizli-Şifre1", "yeni-Şifre2" })
        {
            var base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(secret));
            foreach (var file in new[] { "settings.json", "tallora.log" })
            {
                var text = File.ReadAllText(Path.Combine(run.DataDirectory, file));
                Assert.DoesNotContain(secret, text);
                Assert.DoesNotContain(base64, text);
            }
        }
        return Task.CompletedTask;
    }
}
