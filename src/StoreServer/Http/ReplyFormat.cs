namespace Tallora.StoreServer.Http;

/// <summary>Guards for values that would split the server's "|"- and ";"-separated replies; those have no escaping.</summary>
internal static class ReplyFormat
{
    /// <summary>True when any value holds a "|".</summary>
    public static bool AnyHoldsBar(params string[] values) => values.Any(v => v.Contains('|'));
}
