namespace Tallora.StoreServer.Hosting;

/// <summary>The address the server listens on, known once it has started, and the addresses derived from it.</summary>
internal sealed class ServerAddress(StoreServerOptions options)
{
    private Uri? listening;

    /// <summary>Where the server listens, with a trailing "/".</summary>
    public Uri Listening
    {
        get => listening ?? throw new InvalidOperationException("The server has not started yet.");
        set => listening = value;
    }

    /// <summary>Base of the links put into mail: the configured public address, else the listening one. Never taken from a request's Host header.</summary>
    public Uri Public => options.PublicAddress is { } configured ? WithTrailingSlash(configured) : Listening;

    /// <summary>The registry web service the identity proxy asks.</summary>
    public Uri Registry => options.RegistryAddress ?? new Uri(Listening, "Service/KPSPublic.asmx");

    /// <summary>The same address ending in "/", so relative paths append to it.</summary>
    public static Uri WithTrailingSlash(Uri address) =>
        address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
}
