using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Accounts;

/// <summary>
/// The merchant's way out of "Main": asks the store server to end the session, drops the session's
/// cookie here whatever the answer, and returns to "Sign In". Stored "username" stays, and so does a
/// remembered password, which only the remember-me choice at a sign-in keeps or deletes: the sign-in
/// window fills them again when it opens.
/// </summary>
public sealed class SignOut(IStoreHttpClient http, IAppLog log, StorePaths paths) : Component
{
    /// <summary>Logged when the server ended the session.</summary>
    public const string SignedOutLog = "Signed out.";

    /// <summary>The header's "Sign out" button, inactive while the sign-out is out.</summary>
    public Button signOutButton = null!;

    /// <summary>Bound to "Sign out" (and to Escape on "Main").</summary>
    public void SignOutButton()
    {
        if (!signOutButton.Interactable) return;
        Root!.Observe(SignOutAsync());
    }

    /// <summary>Ends the session, then opens "Sign In".</summary>
    public async Task SignOutAsync()
    {
        var root = Root!;
        signOutButton.Interactable = false;
        try
        {
            if (paths.Base != null)
            {
                var outcome = await http.PostFormAsync(paths.Logout, [], ReplyLimit.Message, ScreenLifetime);
                if (outcome.Succeeded) log.Information(SignedOutLog);
                else log.Error("Sign-out: the store server did not end the session (" + outcome.Error + "); it ends here.");
            }
        }
        finally
        {
            // Whatever the server said, no later exchange carries this session.
            http.ForgetSession();
            signOutButton.Interactable = true;
        }
        root.Screens.Open(ScreenNames.SignIn);
    }
}
