using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Accounts;
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Identity;
using Tallora.Merchant.Logs;
using Tallora.Merchant.Mail;
using Tallora.Merchant.Profile;
using Tallora.Merchant.Roster;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Merchant.Widgets;
using Tallora.Toolkit.Screens;

namespace Tallora.Merchant.Shell;

/// <summary>The screen configuration: the app's subsystems, each registering its own screens and tiles.</summary>
public static class ScreenCatalog
{
    /// <summary>The subsystems, in the order their tiles appear on "Main".</summary>
    public static IReadOnlyList<IMerchantFeature> Features { get; } =
    [
        new ShellFeature(),
        // The merchant's tools in the order a shop is set up and run, the account's own settings last.
        new ProfileFeature(),
        new CatalogueFeature(),
        new DashboardFeature(),
        new IdentityFeature(),
        new MailFeature(),
        new AccountsFeature(),
        new RosterFeature(),
        new LogsFeature(),
        new AboutFeature(),
    ];

    /// <summary>The screen the app opens first.</summary>
    public const string First = ScreenNames.SignIn;

    /// <summary>Registers every subsystem's screens; an empty configuration gives every screen its defaults.</summary>
    public static FeatureRegistry RegisterAll(ScreenManager screens, AppServices services, IConfiguration? configuration = null)
    {
        var registry = new FeatureRegistry(screens, services, configuration ?? new ConfigurationBuilder().Build());
        foreach (var feature in Features) feature.Register(registry);
        // The notices are drawn over every screen, by the shell, from the board each subsystem posts to.
        NoticeArea.MountWhenShown(screens, services.Notices);
        return registry;
    }
}
