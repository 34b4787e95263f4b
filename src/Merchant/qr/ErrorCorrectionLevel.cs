namespace Tallora.Merchant.Qr;

/// <summary>The QR Code error correction levels: how much of a symbol may be lost and still be read.</summary>
public enum ErrorCorrectionLevel
{
    /// <summary>About 7 % of the codewords can be restored.</summary>
    L,
    /// <summary>About 15 %.</summary>
    M,
    /// <summary>About 25 %.</summary>
    Q,
    /// <summary>About 30 %.</summary>
    H,
}
