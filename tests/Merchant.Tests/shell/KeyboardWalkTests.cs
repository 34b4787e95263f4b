using Tallora.Merchant.Tests.Accounts;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Shell;

// The "Login" screen's signed-in account lives for the process, as in the account scripts.
[Collection(LoginScreenState.Name)]
public class KeyboardWalkTests
{
    /// <summary>Every screen's keyboard-only walk, in order on one data directory: the first registers and signs in.</summary>
    public static readonly string[] Walks =
    [
        "accounts/7-keyboard.txt", "profile/5-keyboard.txt", "identity/2-keyboard.txt", "catalogue/3-keyboard.txt",
        "mail/2-keyboard.txt", "shell/keyboard-main.txt", "roster/2-keyboard.txt",
    ];

    [Fact]
    public async Task Every_screen_is_used_by_keyboard_alone_through_the_script_driver()
    {
        var data = Directory.CreateTempSubdirectory("tallora-keyboard-");
        try
        {
            foreach (var script in Walks)
            {
                var (code, _, errors) = await ScriptedRun.RunAsync(script, data.FullName);
                Assert.True(code == 0, script + ": " + errors);
            }
        }
        finally
        {
            data.Delete(true);
        }
    }
}
