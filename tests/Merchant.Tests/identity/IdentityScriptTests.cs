/*
 * Runs the scripted identity walk in a temporary data folder, which is deleted even on failure,
 * and expects exit code 0.
 */
using Tallora.Merchant.Tests.Support;
using Tallora.TestSupport;

namespace Tallora.Merchant.Tests.Identity;

public class IdentityScriptTests
{
    [Fact]
    public async Task The_identity_walk_passes_against_the_embedded_server()
    {
        var data = Directory.CreateTempSubdirectory("tallora-identity-");
        try
        {
            var (code, _, errors) = await ScriptedRun.RunAsync("identity/1-identity-checks.txt", data.FullName);
            // The run's error text becomes the assertion message.
            Assert.True(code == 0, errors);
        }
        finally
        {
            data.Delete(true);
        }
    }
}
