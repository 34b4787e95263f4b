using System.Globalization;
using Tallora.Merchant.Shell.Platform;
using Tallora.StoreServer.Mail;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The lines the app and its embedded server's process exchange: a word, then fields separated by
/// tabs, each escaped as a URI component so that no path or message can break a line apart.
/// </summary>
/// <remarks>
/// The server says <c>listening BASE OUTBOX</c> once it answers, or <c>failed MESSAGE</c> when it could not
/// start. The app asks <c>mail</c> when the support mail first needs the submission service; the server
/// answers <c>mail HOST PORT AUTHORITY SENDER RECIPIENT PASSWORD</c> (or a bare <c>mail</c> when it has none).
/// The password crosses only this pipe, which no other process can read.
/// </remarks>
public static class EmbeddedServerLines
{
    /// <summary>The app's request for the submission service.</summary>
    public const string MailRequest = "mail";

    private const string ListeningWord = "listening";
    private const string FailedWord = "failed";

    /// <summary>The server listens at <paramref name="baseAddress"/> and writes its mail to <paramref name="outbox"/>.</summary>
    public static string Listening(Uri baseAddress, string outbox) => Line(ListeningWord, baseAddress.ToString(), outbox);

    /// <summary>The server could not start, for the reason given.</summary>
    public static string Failed(string message) => Line(FailedWord, message);

    /// <summary>The submission service's answer; a bare word when the server has none.</summary>
    public static string Mail(SubmissionEndpoint? endpoint) => endpoint is null
        ? MailRequest
        : Line(MailRequest, endpoint.Host, endpoint.Port.ToString(CultureInfo.InvariantCulture), endpoint.AuthorityCertificatePath,
            endpoint.Sender, endpoint.Recipient, endpoint.Account.Password);

    /// <summary>Reads a <c>listening</c> line: the base address and the outbox folder.</summary>
    public static bool TryListening(string line, out Uri? baseAddress, out string outbox)
    {
        var fields = Fields(line, ListeningWord);
        baseAddress = fields is [var address, _] && Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri : null;
        outbox = fields is [_, var folder] ? folder : "";
        return baseAddress != null;
    }

    /// <summary>Reads a <c>failed</c> line: the reason.</summary>
    public static bool TryFailed(string line, out string message)
    {
        message = Fields(line, FailedWord) is [var text] ? text : "";
        return Fields(line, FailedWord) is [_];
    }

    /// <summary>Reads a <c>mail</c> line; true with a null service when the server has none.</summary>
    public static bool TryMail(string line, out EmbeddedMailService? service)
    {
        service = null;
        if (line == MailRequest) return true;
        if (Fields(line, MailRequest) is not [var host, var portText, var authority, var sender, var recipient, var password]
            || !int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port))
            return false;
        service = new EmbeddedMailService(host, port, authority, sender, new SecretText(password), recipient);
        return true;
    }

    private static string Line(string word, params string[] fields) =>
        word + string.Concat(fields.Select(f => "\t" + Uri.EscapeDataString(f)));

    private static string[]? Fields(string line, string word)
    {
        var parts = line.Split('\t');
        return parts.Length > 1 && parts[0] == word ? [.. parts.Skip(1).Select(Uri.UnescapeDataString)] : null;
    }
}
