using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Tallora.StoreServer.Mail;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>
/// An SMTP session byte by byte against the submission service, for what a well-behaved client library never sends:
/// endless lines, oversized messages, too many connections. Reads give up after 20 s.
/// </summary>
public sealed class RawSmtpSession : IDisposable
{
    private readonly TcpClient tcp;
    private Stream stream;

    private RawSmtpSession(TcpClient tcp)
    {
        this.tcp = tcp;
        stream = tcp.GetStream();
    }

    /// <summary>Connects, from <paramref name="from"/> when given (another loopback address), and returns the greeting.</summary>
    public static async Task<(RawSmtpSession Session, string Greeting)> ConnectAsync(SubmissionEndpoint endpoint, IPAddress? from = null)
    {
        var tcp = from is null ? new TcpClient() : new TcpClient(new IPEndPoint(from, 0));
        await tcp.ConnectAsync(endpoint.Host, endpoint.Port);
        var session = new RawSmtpSession(tcp);
        return (session, await session.ReadReplyAsync());
    }

    /// <summary>EHLO, STARTTLS trusting the service's own authority, EHLO again and AUTH PLAIN; returns the second EHLO's reply.</summary>
    public async Task<string> SignInAsync(SubmissionEndpoint endpoint)
    {
        await CommandAsync("EHLO test");
        Assert.StartsWith("220", await CommandAsync("STARTTLS"));
        using var authority = X509CertificateLoader.LoadCertificateFromFile(endpoint.AuthorityCertificatePath);
        var tls = new SslStream(stream, leaveInnerStreamOpen: false, (_, certificate, _, _) =>
        {
            using var chain = new X509Chain();
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.CustomTrustStore.Add(authority);
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            return chain.Build(X509CertificateLoader.LoadCertificate(certificate!.GetRawCertData()));
        });
        await tls.AuthenticateAsClientAsync(endpoint.Host);
        stream = tls;
        var offers = await CommandAsync("EHLO test");
        var plain = Convert.ToBase64String(Encoding.UTF8.GetBytes($"\0{endpoint.Account.UserName}\0{endpoint.Account.Password}"));
        Assert.StartsWith("235", await CommandAsync("AUTH PLAIN " + plain));
        return offers;
    }

    /// <summary>Sends one line (CRLF added) and returns the whole reply, continuation lines included.</summary>
    public async Task<string> CommandAsync(string line)
    {
        await SendAsync(Encoding.ASCII.GetBytes(line + "\r\n"));
        return await ReadReplyAsync();
    }

    /// <summary>Sends bytes as they are.</summary>
    public async Task SendAsync(byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    /// <summary>The next reply, all its lines; "" when the connection was closed first.</summary>
    public async Task<string> ReadReplyAsync()
    {
        var reply = new StringBuilder();
        while (await ReadLineAsync() is { } line)
        {
            reply.Append(line).Append('\n');
            if (line.Length < 4 || line[3] != '-')
            {
                break;
            }
        }

        return reply.ToString();
    }

    /// <summary>Whether the service closed the connection: a read ends (or fails) instead of waiting, within 20 s.</summary>
    public async Task<bool> IsClosedAsync()
    {
        var buffer = new byte[4096];
        try
        {
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            while (true)
            {
                if (await stream.ReadAsync(buffer, bound.Token) == 0)
                {
                    return true;
                }
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        stream.Dispose();
        tcp.Dispose();
    }

    private async Task<string?> ReadLineAsync()
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            while (await stream.ReadAsync(one, bound.Token) == 1)
            {
                if (one[0] == '\n')
                {
                    return Encoding.ASCII.GetString(bytes.ToArray()).TrimEnd('\r');
                }

                bytes.Add(one[0]);
            }
        }
        catch (IOException)
        {
        }

        return null;
    }
}
