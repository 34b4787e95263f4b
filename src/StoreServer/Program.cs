using System.Runtime.InteropServices;
using Tallora.StoreServer;
using Tallora.StoreServer.Hosting;

// Standalone store server: dotnet run --project src/StoreServer -- --urls http://127.0.0.1:8080 --data-dir DIR
if (StandaloneCommandLine.Answer(args) is { } answer)
{
    Console.WriteLine(answer);
    return 0;
}

if (await BackupCommand.RunAsync(args) is { } exitCode)
{
    return exitCode;
}

var stop = new TaskCompletionSource();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}

using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
RunningStoreServer server;
try
{
    server = await StoreServerHost.StartAsync(StandaloneOptions.Read(args));
}
catch (StoreServerStartupException e)
{
    // One sentence for the operator; a trace would only bury it.
    await Console.Error.WriteLineAsync(e.Message);
    return 1;
}

await using (server)
{
    await stop.Task;
}

return 0;
