/*
 * Checks a mail's envelope for the submission service: sender against the one login, recipients
 * only for a signed-in session.
 */
using SmtpServer;
using SmtpServer.Mail;
using SmtpServer.Storage;

namespace Tallora.StoreServer.Mail;

/// <summary>Accepts a message only from a signed-in session and only from the login's own address.</summary>
internal sealed class SenderFilter(Func<string> sender) : IMailboxFilter
{
    /// <summary>
    /// Login case counts, address case does not: "Merchant@localhost" passes as sender for
    /// "merchant@localhost", but not as user name.
    /// </summary>
    public Task<bool> CanAcceptFromAsync(ISessionContext context, IMailbox from, int size, CancellationToken cancellationToken) =>
        Task.FromResult(context.Authentication.IsAuthenticated
            && string.Equals(context.Authentication.User, sender(), StringComparison.Ordinal)
            && string.Equals(from.AsAddress(), sender(), StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Recipients are unrestricted because accepted mail goes to the outbox folder.
    /// </summary>
    public Task<bool> CanDeliverToAsync(ISessionContext context, IMailbox to, IMailbox from, CancellationToken cancellationToken) =>
        Task.FromResult(context.Authentication.IsAuthenticated);
}
