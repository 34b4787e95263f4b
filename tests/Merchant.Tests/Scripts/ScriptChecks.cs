using Tallora.Merchant.Tests.Accounts;
using Tallora.Merchant.Tests.Catalogue;
using Tallora.Merchant.Tests.Mail;
using Tallora.Merchant.Tests.Profile;
using Tallora.Merchant.Tests.Qr;
using Tallora.Merchant.Tests.Reliability;
using Tallora.Merchant.Tests.Roster;
using Tallora.Merchant.Tests.Window;

namespace Tallora.Merchant.Tests.Scripts;

/// <summary>
/// What a walk checks after a script beyond its passing: what it leaves that the script itself cannot look at
/// (dumped lists, files, screenshots, a link followed). Each subsystem keeps its checks beside its own tests.
/// </summary>
public static class ScriptChecks
{
    private static readonly Dictionary<string, Func<ScriptRun, Task>> Checks = new(StringComparer.Ordinal)
    {
        ["accounts/6-change-password.txt"] = AccountScriptChecks.NoPasswordInSettingsOrLog,
        ["catalogue/1-products.txt"] = CatalogueScriptChecks.UploadLoadEditDelete,
        ["catalogue/2-reopen.txt"] = CatalogueScriptChecks.Reopened,
        ["mail/1-support-mail.txt"] = MailScriptChecks.SentOverTls,
        ["profile/4-fill-by-keyboard.txt"] = ProfileScriptChecks.BothSavesWereUploaded,
        ["qr/1-shop-qr.txt"] = QrScriptChecks.SavedCodeOpensItsShopPage,
        ["reliability/secrets.txt"] = SecretsChecks.NoPasswordIsLeftAnywhereButInTheCredentialStore,
        ["roster/1-roster-walk.txt"] = RosterScriptChecks.CreateTurnDelete,
        ["roster/window-preview.txt"] = PreviewWindowChecks.FigureIsLitAndTurns,
        ["screens/demo.txt"] = WindowScriptChecks.DemoDrawsTheTypedText,
        ["shell/main-shows-name.txt"] = WindowScriptChecks.MainIsShotWhole,
    };

    /// <summary>The checks of the script at <paramref name="path"/>, or null when passing is all it shows.</summary>
    public static Func<ScriptRun, Task>? For(string path) => Checks.GetValueOrDefault(path);

    /// <summary>The scripts that have checks (each must be a script).</summary>
    public static IEnumerable<string> Checked => Checks.Keys;
}
