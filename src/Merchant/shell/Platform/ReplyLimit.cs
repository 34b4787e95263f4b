namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The most bytes an exchange reads of a reply body. Each exchange picks its own: a longer reply
/// fails with <see cref="ExchangeOutcome.Error"/> naming the limit, so that a runaway reply can
/// neither exhaust memory nor freeze the window while it is shown.
/// </summary>
public readonly record struct ReplyLimit
{
    /// <summary>A limit of <paramref name="bytes"/> bytes.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When <paramref name="bytes"/> is not positive.</exception>
    public ReplyLimit(int bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        Bytes = bytes;
    }

    /// <summary>The most bytes read.</summary>
    public int Bytes { get; }

    /// <summary>1 MB: a reply that is a message, a status word or one record.</summary>
    public static ReplyLimit Message { get; } = new(1 << 20);

    /// <summary>8 MB: a reply that lists many records, such as the product list.</summary>
    public static ReplyLimit ProductList { get; } = new(8 << 20);

    /// <summary>The limit as a person reads it: "1 MB", "64 KB" or "100 bytes".</summary>
    public override string ToString() =>
        Bytes % (1 << 20) == 0 ? $"{Bytes >> 20} MB"
        : Bytes % (1 << 10) == 0 ? $"{Bytes >> 10} KB"
        : $"{Bytes} bytes";
}
