using System.Runtime.InteropServices;
using Tallora.StoreServer;
using Tallora.StoreServer.Hosting;

// Standalone store server: dotnet run --project src/StoreServer -- --urls http://127.0.0.1:8080 --data-dir DIR
var stop = new TaskCompletionSource();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}

using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await using var server = await StoreServerHost.StartAsync(StandaloneOptions.Read(args));
await stop.Task;
