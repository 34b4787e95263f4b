namespace Tallora.StoreServer.Tests.Support;

/// <summary>One exchange of a <see cref="MixedLoad"/> merchant.</summary>
/// <param name="Id">The request's id for the balancer's log.</param>
/// <param name="Merchant">The merchant's user name.</param>
/// <param name="Kind">What was asked.</param>
/// <param name="Product">The product an upload added, null for the other kinds.</param>
/// <param name="Started">When the request left, on the load's clock.</param>
/// <param name="Ended">When its reply (or failure) arrived.</param>
/// <param name="Succeeded">Whether the reply was the one a sound server gives.</param>
/// <param name="ServedBy">The balancer's name of the instance that answered, "?" when no reply came.</param>
/// <param name="Outcome">The status and body, or the transport's error.</param>
public sealed record Exchange(
    string Id, string Merchant, ExchangeKind Kind, string? Product, TimeSpan Started, TimeSpan Ended, bool Succeeded, string ServedBy, string Outcome)
{
    /// <summary>Whether the exchange was under way at some moment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Overlaps(TimeSpan from, TimeSpan to) => Started <= to && Ended >= from;
}
