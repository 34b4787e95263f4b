namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The three address settings of the store server contract. A null address is not configured;
/// no value is built in.
/// </summary>
/// <param name="BaseAddress">Store server base address (scheme, host, "/"); each path is appended to it.</param>
/// <param name="CharacterServiceAddress">Address of the character service.</param>
/// <param name="ProductDeletionAddress">Address under which "delete_product.php" lives.</param>
public sealed record StoreAddresses(Uri? BaseAddress, Uri? CharacterServiceAddress, Uri? ProductDeletionAddress)
{
    /// <summary>Configuration key of <see cref="BaseAddress"/>.</summary>
    public const string BaseAddressKey = "Store:BaseAddress";

    /// <summary>Configuration key of <see cref="CharacterServiceAddress"/>.</summary>
    public const string CharacterServiceAddressKey = "Store:CharacterServiceAddress";

    /// <summary>Configuration key of <see cref="ProductDeletionAddress"/>.</summary>
    public const string ProductDeletionAddressKey = "Store:ProductDeletionAddress";

    /// <summary>Configured texts that were not absolute http or https addresses, by key.</summary>
    public IReadOnlyDictionary<string, string> Rejected { get; init; } = new Dictionary<string, string>();

    /// <summary>The keys of the addresses that are not configured, in the order of the record.</summary>
    public IReadOnlyList<string> MissingKeys =>
        new[] { (BaseAddressKey, BaseAddress), (CharacterServiceAddressKey, CharacterServiceAddress), (ProductDeletionAddressKey, ProductDeletionAddress) }
            .Where(a => a.Item2 is null)
            .Select(a => a.Item1)
            .ToArray();

    /// <summary>Reads the three addresses; an empty or unusable value counts as not configured.</summary>
    public static StoreAddresses From(Microsoft.Extensions.Configuration.IConfiguration configuration)
    {
        var rejected = new Dictionary<string, string>();
        Uri? Read(string key)
        {
            var text = configuration[key];
            if (string.IsNullOrWhiteSpace(text))
            {
                return null;
            }

            if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
            {
                return address;
            }

            rejected[key] = text;
            return null;
        }

        return new StoreAddresses(Read(BaseAddressKey), Read(CharacterServiceAddressKey), Read(ProductDeletionAddressKey)) { Rejected = rejected };
    }

    /// <summary>Two values are equal when their three addresses are; <see cref="Rejected"/> is only a diagnostic.</summary>
    public bool Equals(StoreAddresses? other) =>
        other is not null && BaseAddress == other.BaseAddress && CharacterServiceAddress == other.CharacterServiceAddress && ProductDeletionAddress == other.ProductDeletionAddress;

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(BaseAddress, CharacterServiceAddress, ProductDeletionAddress);

    /// <summary>Writes one error line for each address that is not configured, naming its key.</summary>
    public void LogMissing(IAppLog log)
    {
        foreach (var key in MissingKeys)
        {
            log.Error(Rejected.TryGetValue(key, out var text)
                ? $"The setting {key} is not an absolute http or https address: \"{text}\"."
                : $"The setting {key} is not configured.");
        }
    }
}
