/*
 * Checks the script catalogue as a whole: the walks of both classes together cover every script
 * once, the checks name existing scripts, and one long walk comes out in order.
 */
namespace Tallora.Merchant.Tests.Scripts;

public class ScriptCatalogTests
{
    [Fact]
    public void Every_script_is_in_a_walk_of_one_of_the_two_classes_and_every_check_names_a_script()
    {
        // Asking for both values of inProcess gives the last script of every walk.
        var rows = new[] { true, false }.SelectMany<bool, object[]>(inProcess => ScriptCatalog.Walks(inProcess)).Select(r => (string)r[0]).ToList();
        var walked = rows.SelectMany(ScriptCatalog.WalkEndingAt).Select(s => s.Path).ToList();

        Assert.Equal(ScriptCatalog.All.Keys.Order(StringComparer.Ordinal), walked.Distinct().Order(StringComparer.Ordinal));
        // A repeat would mean that two walks share a script.
        Assert.Equal(walked.Count, walked.Distinct().Count());
        Assert.All(ScriptChecks.Checked, path => Assert.Contains(path, ScriptCatalog.All.Keys));
        // The walks of the keyboard alone, as one walk from the sign-in screen's.
        Assert.Equal(
            ["accounts/7-keyboard.txt", "profile/5-keyboard.txt", "identity/2-keyboard.txt", "catalogue/3-keyboard.txt", "mail/2-keyboard.txt",
                "shell/keyboard-main.txt", "roster/2-keyboard.txt"],
            ScriptCatalog.WalkEndingAt("roster/2-keyboard.txt").Select(s => s.Path));
    }
}
