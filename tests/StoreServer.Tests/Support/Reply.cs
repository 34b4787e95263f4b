using System.Net;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>What the server answered: status, body text and headers.</summary>
public sealed record Reply(HttpStatusCode Status, string Body, string? ContentType, IReadOnlyList<string> SetCookies, IReadOnlyDictionary<string, string> Headers)
{
    public int Code => (int)Status;
}
