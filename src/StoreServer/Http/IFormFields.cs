namespace Tallora.StoreServer.Http;

/// <summary>The fields of one exchange, read into a record by <see cref="Fields{T}"/>: their names on the wire, in order, and how the record is made of their values.</summary>
internal interface IFormFields<TSelf>
    where TSelf : IFormFields<TSelf>
{
    /// <summary>The field names, exactly as the clients send them.</summary>
    static abstract IReadOnlyList<string> Names { get; }

    /// <summary>The record of the values of <see cref="Names"/>, in their order.</summary>
    static abstract TSelf From(IReadOnlyList<string> values);
}
