using Microsoft.Extensions.Configuration;

namespace Tallora.Merchant.Identity;

/// <summary>The identity screen's configuration.</summary>
/// <param name="CheckArgument">The text the check button hands to the check, used when the number field is empty.</param>
/// <param name="Registry">The direct check's settings.</param>
public sealed record IdentitySettings(string CheckArgument, RegistrySettings Registry)
{
    /// <summary>Configuration key of <see cref="CheckArgument"/>.</summary>
    public const string CheckArgumentKey = "Identity:CheckArgument";

    /// <summary>Reads the screen's settings.</summary>
    public static IdentitySettings From(IConfiguration configuration) =>
        new(configuration[CheckArgumentKey] ?? "", RegistrySettings.From(configuration));
}
