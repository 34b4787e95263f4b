/*
 * Runs the four profile scripts one after another on one data directory and counts the completed
 * uploads in the log they leave there. The class shares a named xUnit collection with other tests,
 * so it does not run in parallel with them.
 */
using Tallora.Merchant.Tests.Accounts;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Profile;

// Signs in through the account windows, as the account scripts do.
[Collection(LoginScreenState.Name)]
public class ProfileScriptTests
{
    [Fact]
    public async Task Fill_pick_a_birthday_by_pointer_and_by_keyboard_choose_Turkey_save_and_reopen_through_the_script_driver()
    {
        var data = Directory.CreateTempSubdirectory("tallora-profile-");
        try
        {
            // The order matters: the first script registers the account, and the later ones work
            // on the data left in the shared directory.
            foreach (var script in new[]
                     {
                         "profile/1-register.txt", "profile/2-fill-by-pointer.txt", "profile/3-reopen.txt",
                         "profile/4-fill-by-keyboard.txt",
                     })
            {
                var (code, _, errors) = await ScriptedRun.RunAsync(script, data.FullName);
                Assert.True(code == 0, script + ": " + errors);
            }
            var log = File.ReadAllText(Path.Combine(data.FullName, "tallora.log"));
            // Two of the scripts fill the form, one by pointer and one by keyboard, and each must
            // have saved once.
            Assert.Equal(2, CountOf(log, "Form upload complete!"));
        }
        finally
        {
            data.Delete(true);
        }
    }

    private static int CountOf(string text, string what)
    {
        int n = 0;
        // The search resumes one character after each hit, so overlapping matches would count too;
        // IndexOf returns -1 when none is left, which ends the loop.
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
