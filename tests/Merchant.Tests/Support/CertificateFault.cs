namespace Tallora.Merchant.Tests.Support;

/// <summary>Why a server certificate must be refused by a client that trusts the test authority.</summary>
public enum CertificateFault
{
    /// <summary>Issued by another authority.</summary>
    OtherAuthority,
    /// <summary>Issued by the test authority for another host name.</summary>
    OtherHostName,
    /// <summary>Issued rightly by the test authority, which the client is not told to trust.</summary>
    NoExtraAuthority,
    /// <summary>A loopback certificate that signs itself.</summary>
    SelfSigned,
    /// <summary>Issued by the test authority for loopback, valid until yesterday.</summary>
    Expired,
}
