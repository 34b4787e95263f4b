using System.Buffers;
using System.Globalization;
using System.Text;
using SmtpServer;
using SmtpServer.Mail;
using SmtpServer.Protocol;
using SmtpServer.Storage;
using Tallora.StoreServer.Files;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// Writes each accepted message, as received, into the outbox as an .eml file (0600), under a
/// "Received" line that records the login and that the session was encrypted.
/// </summary>
internal sealed class OutboxMessageStore(string outbox, ILogger? log) : MessageStore
{
    public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer,
        CancellationToken cancellationToken)
    {
        // AUTH is offered only over TLS, so this holds; a message that arrived in clear is never stored.
        if (!context.Pipe.IsSecure || !context.Authentication.IsAuthenticated)
            return SmtpResponse.AuthenticationRequired;

        var now = DateTimeOffset.UtcNow;
        var received = $"Received: from client by localhost with ESMTPSA (authenticated as {context.Authentication.User}); " +
            now.ToString("ddd, dd MMM yyyy HH:mm:ss +0000", CultureInfo.InvariantCulture) + "\r\n";
        var file = Path.Combine(outbox, $"{now.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}.eml");
        var temporary = file + ".tmp";
        try
        {
            await using (var stream = new FileStream(temporary, PrivateFiles.NewFile()))
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(received), cancellationToken);
                foreach (var segment in buffer)
                    await stream.WriteAsync(segment, cancellationToken);
            }
            File.Move(temporary, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.LogError("A submitted message could not be written to {Outbox}: {Cause}", outbox, e.Message);
            return SmtpResponse.TransactionFailed;
        }

        log?.LogInformation("Submitted mail from {From} written to {File}", transaction.From.AsAddress(), file);
        return SmtpResponse.Ok;
    }
}
