using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Tallora.StoreServer;
using Tallora.StoreServer.Mail;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The embedded store server's own process: the app's program started with <see cref="Switch"/>, so
/// that the web server's memory stays out of the window's process. It talks to the app that started
/// it over its standard streams, one line at a time (<see cref="EmbeddedServerLines"/>), and lives
/// exactly as long as its standard input is open: when the app exits, however it ends, the pipe
/// closes and the server stops.
/// </summary>
public static class EmbeddedServerChild
{
    /// <summary>The first argument that makes the program this process: <c>--embedded-store-server FOLDER PORT</c>.</summary>
    public const string Switch = "--embedded-store-server";

    // Time a stop may take (requests in flight finishing) before the process ends anyway.
    private static readonly TimeSpan StopBound = TimeSpan.FromSeconds(10);

    /// <summary>Runs the server until standard input closes; returns the exit code (1: it could not start).</summary>
    public static int Run(string[] args)
    {
        if (args.Length != 3 || args[0] != Switch || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var port))
        {
            Console.Error.WriteLine($"usage: {Switch} FOLDER PORT");
            return 2;
        }
        // Ctrl+C in a terminal reaches the whole process group; the app decides when its server stops.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => context.Cancel = true);
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true, NewLine = "\n" };
        var commands = new BlockingCollection<string>();
        using var parentGone = new CancellationTokenSource();
        var reader = new Thread(() => ReadCommands(commands, parentGone)) { IsBackground = true, Name = "app pipe" };
        reader.Start();
        return RunAsync(args[1], port, output, commands, parentGone.Token).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(string folder, int port, StreamWriter output, BlockingCollection<string> commands, CancellationToken parentGone)
    {
        RunningStoreServer server;
        try
        {
            server = await StoreServerHost.StartAsync(new StoreServerOptions
            {
                DataDirectory = folder,
                Urls = $"http://127.0.0.1:{port}",
                // Support mail works out of the box: the client submits to the server's own service.
                Submission = new SubmissionOptions(),
                // Its lines go to the app's standard error, between the app's own: only problems are kept.
                ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
            }, parentGone).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (parentGone.IsCancellationRequested)
        {
            return 0;
        }
        catch (Exception e)
        {
            // A damaged database, a folder that cannot be made, a taken port: the server says which in one
            // sentence (StoreServerStartupException), and anything it did not foresee is reported the same way.
            output.WriteLine(EmbeddedServerLines.Failed(e.Message));
            return 1;
        }

        await using (server.ConfigureAwait(false))
        {
            output.WriteLine(EmbeddedServerLines.Listening(server.BaseAddress, server.OutboxDirectory ?? ""));
            foreach (var command in commands.GetConsumingEnumerable())
            {
                // The mail service's certificates and login are made when first asked for: by the support mail.
                if (command == EmbeddedServerLines.MailRequest) output.WriteLine(EmbeddedServerLines.Mail(server.Submission));
            }
            // The app is gone or asked for the stop: requests in flight may finish, within a bound.
            var stopping = server.DisposeAsync().AsTask();
            if (await Task.WhenAny(stopping, Task.Delay(StopBound)).ConfigureAwait(false) != stopping) return 0;
            await stopping.ConfigureAwait(false);
        }
        return 0;
    }

    private static void ReadCommands(BlockingCollection<string> commands, CancellationTokenSource parentGone)
    {
        try
        {
            using var input = new StreamReader(Console.OpenStandardInput());
            while (input.ReadLine() is { } line) commands.Add(line);
        }
        catch (IOException)
        {
            // A broken pipe is the same news as its end: the app is gone.
        }
        finally
        {
            commands.CompleteAdding();
            parentGone.Cancel();
        }
    }
}
