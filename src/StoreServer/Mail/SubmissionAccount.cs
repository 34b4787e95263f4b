namespace Tallora.StoreServer.Mail;

/// <summary>
/// The one login of the submission service: its user name is the sender address it may send as.
/// The password is made anew in each run of the server and lives in memory only.
/// </summary>
/// <param name="UserName">The login name, also the only sender address accepted.</param>
/// <param name="Password">The login password.</param>
public sealed record SubmissionAccount(string UserName, string Password)
{
    /// <summary>Prints without the password.</summary>
    public override string ToString() => $"SubmissionAccount {{ UserName = {UserName} }}";
}
