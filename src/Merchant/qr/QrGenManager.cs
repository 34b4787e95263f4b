using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Qr;

/// <summary>Holds the QR panel of its screen; it does nothing by itself.</summary>
public sealed class QrGenManager : Component
{
    /// <summary>The panel.</summary>
    public ShopQrPanel qr_ = null!;

    /// <summary>Does nothing.</summary>
    public void Gen() { }
}
