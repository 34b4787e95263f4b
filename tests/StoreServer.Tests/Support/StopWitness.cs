namespace Tallora.StoreServer.Tests.Support;

/// <summary>When, after SIGTERM, a stopping instance's "/readyz" was seen at 503, the balancer took it out, and it exited.</summary>
public sealed record StopWitness(TimeSpan ReadyTurned, TimeSpan TakenOut, TimeSpan Exited);
