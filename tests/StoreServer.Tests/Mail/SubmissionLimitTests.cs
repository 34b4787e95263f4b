/*
 * Talks raw SMTP to the submission service to reach each limit from both sides: what just fits is
 * accepted, what goes past it gets a fixed code. RawSmtpSession.ConnectAsync returns the session
 * with the server's first line, SignInAsync brings it to the logged-in state, and CommandAsync
 * sends one line and reads the reply. Small limits are set through SubmissionOptions where the
 * default would make a test slow. Where a refusal should end the session, IsClosedAsync checks
 * that it did, and the outbox folder shows what was stored.
 */
using System.Net;
using System.Text;
using Tallora.StoreServer.Mail;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Mail;

/// <summary>
/// The submission service's bounds against a hostile local client: message size, command line length, connections
/// per address and idle connections. What is refused is never stored.
/// </summary>
public class SubmissionLimitTests
{
    /// <summary>
    /// Compared as a whole, so the tests also notice a second line or another text behind the same
    /// code.
    /// </summary>
    private const string TooLong = "500 5.5.6 Line too long\n";

    [Fact]
    public async Task The_size_limit_is_10_MB_by_default_and_advertised()
    {
        await using var store = await TestStore.StartAsync(submission: true);
        var endpoint = store.Server.Submission!;
        var (session, _) = await RawSmtpSession.ConnectAsync(endpoint);
        using (session)
        {
            var offers = await session.SignInAsync(endpoint);

            // The last line of a multi-line reply has a space after the code, the others a hyphen.
            // Replacing it lets SIZE stand anywhere in the list. 10485760 is 10 × 1024 × 1024.
            Assert.Contains("250-SIZE 10485760\n", offers.Replace("250 SIZE", "250-SIZE", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_message_over_the_size_is_refused_with_552_announced_or_not_and_never_stored()
    {
        await using var store = await TestStore.StartAsync(submissionOptions: new SubmissionOptions { MaxMessageBytes = 64 * 1024 });
        var endpoint = store.Server.Submission!;

        var (announced, _) = await RawSmtpSession.ConnectAsync(endpoint);
        using (announced)
        {
            await announced.SignInAsync(endpoint);
            // 65,537 is one byte over the limit, and the refusal comes at MAIL, before any content
            // is sent.
            Assert.StartsWith("552", await announced.CommandAsync($"MAIL FROM:<{endpoint.Sender}> SIZE={64 * 1024 + 1}"));
        }

        var (unannounced, _) = await RawSmtpSession.ConnectAsync(endpoint);
        using (unannounced)
        {
            await unannounced.SignInAsync(endpoint);
            Assert.StartsWith("250", await unannounced.CommandAsync($"MAIL FROM:<{endpoint.Sender}>"));
            Assert.StartsWith("250", await unannounced.CommandAsync($"RCPT TO:<{endpoint.Recipient}>"));
            Assert.StartsWith("354", await unannounced.CommandAsync("DATA"));
            // 998 characters and CRLF make 1,000 bytes, the longest line the mail standard allows,
            // so only the total size can be the reason for a refusal.
            var line = Encoding.ASCII.GetBytes(new string('x', 998) + "\r\n");
            // Sent in the background, because the service may answer and close while lines are
            // still being written.
            var sending = Task.Run(async () =>
            {
                try
                {
                    // Up to 99 lines, 99,000 bytes in all; the limit of 65,536 is passed within
                    // the 66th.
                    for (var sent = 0; sent < 96 * 1024; sent += line.Length) await unannounced.SendAsync(line);
                }
                catch (IOException)
                {
                    // The service closed the connection once the message passed its size.
                }
            });

            // The closing dot was never sent, so this reply comes in the middle of the message and
            // not after it.
            Assert.StartsWith("552", await unannounced.ReadReplyAsync());
            Assert.True(await unannounced.IsClosedAsync());
            // Awaited so that any failure other than the expected IOException still fails the
            // test.
            await sending;
        }

        Assert.Empty(Directory.GetFiles(store.Outbox, "*.eml"));
    }

    [Fact]
    public async Task An_endless_line_before_login_is_refused_at_512_octets_and_the_connection_closed()
    {
        await using var store = await TestStore.StartAsync(submission: true);
        var endpoint = store.Server.Submission!;

        // A line of exactly 512 octets, CRLF included, is a command like any other.
        var (fits, _) = await RawSmtpSession.ConnectAsync(endpoint);
        using (fits)
        {
            // 5 characters of "EHLO ", 505 letters and the 2 of CRLF give exactly 512.
            Assert.StartsWith("250", await fits.CommandAsync("EHLO " + new string('a', 512 - "EHLO ".Length - 2)));
            // Shows that the long line was read to its end and left nothing behind to be taken for
            // a command.
            Assert.StartsWith("250", await fits.CommandAsync("NOOP"));
        }

        var (endless, _) = await RawSmtpSession.ConnectAsync(endpoint);
        using (endless)
        {
            // Without CRLF, in pieces: the service answers as soon as the line passes its limit, and reads no further.
            var piece = Encoding.ASCII.GetBytes(new string('A', 256));
            string reply;
            var sent = 0;
            // Sends 256, 512, then 768 octets and stops. At 512 the line is only at its limit, so
            // the third piece is the one that passes it.
            do
            {
                await endless.SendAsync(piece);
                sent += piece.Length;
            }
            while (sent < 1024 && sent <= 512);
            reply = await endless.ReadReplyAsync();

            Assert.Equal(TooLong, reply);
            Assert.True(await endless.IsClosedAsync());
        }
    }

    [Fact]
    public async Task An_over_long_line_inside_tls_closes_the_connection_but_long_lines_of_a_message_pass()
    {
        await using var store = await TestStore.StartAsync(submission: true);
        var endpoint = store.Server.Submission!;

        var (message, _) = await RawSmtpSession.ConnectAsync(endpoint);
        using (message)
        {
            await message.SignInAsync(endpoint);
            Assert.StartsWith("250", await message.CommandAsync($"MAIL FROM:<{endpoint.Sender}>"));
            Assert.StartsWith("250", await message.CommandAsync($"RCPT TO:<{endpoint.Recipient}>"));
            Assert.StartsWith("354", await message.CommandAsync("DATA"));
            // The text ends with a lone dot, and the line end that CommandAsync adds completes the
            // end-of-message mark.
            Assert.StartsWith("250", await message.CommandAsync($"Subject: long\r\n\r\n{new string('y', 4000)}\r\n."));
            Assert.StartsWith("250", await message.CommandAsync("NOOP"));
            // 607 octets with CRLF: over the command limit, though the 4,000 characters in the
            // message just passed. The limit thus applies to commands, before and after DATA, and
            // not to content.
            Assert.Equal(TooLong, await message.CommandAsync("NOOP " + new string('z', 600)));
            Assert.True(await message.IsClosedAsync());
        }

        // Found in one piece, so the long line was stored without being folded or cut.
        Assert.Contains(new string('y', 4000), File.ReadAllText(Assert.Single(Directory.GetFiles(store.Outbox, "*.eml"))));
    }

    [Fact]
    public async Task One_address_holds_at_most_its_share_of_connections_and_others_still_get_in()
    {
        await using var store = await TestStore.StartAsync(submissionOptions: new SubmissionOptions { MaxConnectionsPerAddress = 3 });
        var endpoint = store.Server.Submission!;
        var held = new List<RawSmtpSession>();
        try
        {
            // The sessions stay open in the list, since a closed one would no longer count towards
            // the share.
            for (var i = 0; i < 3; i++)
            {
                var (session, greeting) = await RawSmtpSession.ConnectAsync(endpoint);
                held.Add(session);
                Assert.StartsWith("220", greeting);
            }

            // The connection itself succeeds; the refusal arrives as the first line in place of
            // the 220 greeting.
            var (refused, refusal) = await RawSmtpSession.ConnectAsync(endpoint);
            using (refused)
            {
                Assert.StartsWith("421", refusal);
                Assert.True(await refused.IsClosedAsync());
            }

            var (other, welcome) = await RawSmtpSession.ConnectAsync(endpoint, IPAddress.Parse("127.0.0.2"));
            using (other)
                Assert.StartsWith("220", welcome);

            // A connection given back makes room again.
            Assert.StartsWith("221", await held[0].CommandAsync("QUIT"));
            held[0].Dispose();
            held.RemoveAt(0);
            // The service may give the place back slightly after its 221 reply, so a refusal right
            // after QUIT is no failure yet. The loop tries again for up to 20 seconds.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (true)
            {
                var (again, greeting) = await RawSmtpSession.ConnectAsync(endpoint);
                if (greeting.StartsWith("220", StringComparison.Ordinal))
                {
                    held.Add(again);
                    break;
                }

                // A refused session is released before the next try, so that the tries do not pile
                // up.
                again.Dispose();
                Assert.True(DateTime.UtcNow < deadline, "the freed connection was never given back");
                await Task.Yield();
            }
        }
        finally
        {
            // Runs after a failed assertion too, so no connection stays open while the store shuts
            // down.
            held.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public async Task An_idle_connection_is_closed_after_the_idle_timeout()
    {
        await using var store = await TestStore.StartAsync(submissionOptions: new SubmissionOptions { IdleTimeout = TimeSpan.FromMilliseconds(300) });
        var endpoint = store.Server.Submission!;

        var (idle, greeting) = await RawSmtpSession.ConnectAsync(endpoint);
        using (idle)
        {
            Assert.StartsWith("220", greeting);
            // A finished command comes first, so the timeout is shown to apply between commands
            // and not only to a client that never speaks.
            Assert.StartsWith("250", await idle.CommandAsync("EHLO test"));

            // Nothing more is sent: the service ends the connection on its own, well within the read's bound.
            Assert.True(await idle.IsClosedAsync());
        }
    }
}
