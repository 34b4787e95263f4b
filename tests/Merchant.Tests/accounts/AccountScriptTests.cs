/*
 * Plays the six account scripts in order on one data directory, so each builds on what the earlier
 * ones left, and stops at the first that fails. Only then are the settings and the log searched
 * for both passwords the walk uses.
 */
using System.Text;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Accounts;

// Runs the "Login" screen too, whose signed-in account lives for the process.
[Collection(LoginScreenState.Name)]
public class AccountScriptTests
{
    [Fact]
    public async Task Register_sign_in_restart_refuse_and_change_the_password_through_the_script_driver()
    {
        var data = Directory.CreateTempSubdirectory("tallora-accounts-");
        try
        {
            foreach (var script in new[]
                     {
                         "accounts/1-register.txt", "accounts/2-sign-in.txt", "accounts/3-restart-filled.txt",
                         "accounts/4-wrong-password.txt", "accounts/5-login-screen.txt", "accounts/6-change-password.txt",
                     })
            {
                var (code, _, errors) = await ScriptedRun.RunAsync(script, data.FullName);
                Assert.True(code == 0, script + ": " + errors);
            }

            foreach (var secret in new[] { "gizli-Şifre1", "yeni-Şifre2" })
            {
                // The encoded form is searched for too, since a password stored in base64 would
                // slip past the plain search yet be trivial to read back.
                var base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(secret));
                foreach (var file in new[] { "settings.json", "tallora.log" })
                {
                    // A missing file throws here, so the test also requires that both were
                    // written.
                    var text = File.ReadAllText(Path.Combine(data.FullName, file));
                    Assert.DoesNotContain(secret, text);
                    Assert.DoesNotContain(base64, text);
                }
            }
        }
        finally
        {
            data.Delete(true);
        }
    }
}
