namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The warning for store addresses that send passwords and session cookies unencrypted across the
/// network: plain http to a host other than this computer.
/// </summary>
public static class PlainHttpWarning
{
    /// <summary>The warning line for <paramref name="addresses"/>, or null when every address is https or loopback.</summary>
    public static string? For(StoreAddresses addresses)
    {
        var exposed = new[]
            {
                (Key: StoreAddresses.BaseAddressKey, Address: addresses.BaseAddress),
                (Key: StoreAddresses.CharacterServiceAddressKey, Address: addresses.CharacterServiceAddress),
                (Key: StoreAddresses.ProductDeletionAddressKey, Address: addresses.ProductDeletionAddress),
            }
            .Where(a => a.Address is { } uri && uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            .Select(a => $"{a.Key} ({a.Address!.AbsoluteUri})")
            .ToArray();
        return exposed.Length == 0
            ? null
            : "Warning: plain http to another computer for " + string.Join(", ", exposed)
              + "; passwords and session cookies cross the network unencrypted. Use an https address.";
    }

    /// <summary>Writes the warning, as one error line, when there is one.</summary>
    public static void LogFor(StoreAddresses addresses, IAppLog log)
    {
        if (For(addresses) is { } warning) log.Error(warning);
    }
}
