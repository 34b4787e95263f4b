namespace Tallora.TestSupport;

/// <summary>One instance behind the <see cref="LoadBalancer"/>, as HAProxy reports it.</summary>
/// <param name="Name">Its name in HAProxy ("i0", "i1", …).</param>
/// <param name="Status">HAProxy's word for it: "UP", "DOWN", "MAINT", "UP 1/2" and the like while a check is under way.</param>
/// <param name="Current">Requests it is serving now.</param>
/// <param name="Total">Requests sent to it so far.</param>
public sealed record InstanceState(string Name, string Status, int Current, int Total)
{
    /// <summary>Whether HAProxy sends it requests.</summary>
    public bool InService => Status.StartsWith("UP", StringComparison.Ordinal);
}
