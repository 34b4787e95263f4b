namespace Tallora.StoreServer.Http;

/// <summary>An HTTP status named by a type, so that a reply's type says which status it answers with.</summary>
internal interface IReplyStatus
{
    /// <summary>The status code.</summary>
    static abstract int Code { get; }
}
