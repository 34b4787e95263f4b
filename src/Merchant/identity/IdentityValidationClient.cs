using System.Net;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Identity;

/// <summary>
/// The four-value identity check through the store server's registry proxy: one form post of the
/// number, first name, surname and birth year, answered by a boolean. Keeps no state; each check
/// has its own HTTP client, released when it ends.
/// </summary>
public sealed class IdentityValidationClient
{
    private readonly IAppLog _log;
    private readonly TextWriter? _standardOutput;
    private readonly Task _storeReady;
    private readonly TimeSpan? _timeout;

    /// <summary>Creates a client for the proxy at <paramref name="apiUrl"/>.</summary>
    /// <param name="apiUrl">The proxy endpoint; null when no store server address is configured, which makes each check fail.</param>
    /// <param name="log">Receives each reply body.</param>
    /// <param name="standardOutput">Receives the status line of a non-success reply; the process's standard output when null.</param>
    /// <param name="storeReady">Completes once the store server can be asked (the embedded one may still be starting).</param>
    /// <param name="timeout">How long a check waits for its reply; <see cref="RegistryHttp.Timeout"/> when null.</param>
    public IdentityValidationClient(Uri? apiUrl, IAppLog log, TextWriter? standardOutput = null, Task? storeReady = null, TimeSpan? timeout = null)
    {
        _timeout = timeout;
        _storeReady = storeReady ?? Task.CompletedTask;
        ApiUrl = apiUrl;
        _log = log;
        _standardOutput = standardOutput;
    }

    /// <summary>The registry proxy endpoint, "Tallora/TurkishIdentityValidation.php" under the store server's base address.</summary>
    public Uri? ApiUrl { get; }

    /// <summary>
    /// Asks the proxy whether the four values belong together. A 2xx reply holds "True" or "False"
    /// (any letter case, surrounding white space ignored); any other status gives false and writes
    /// "Error: " and the status name to standard output.
    /// </summary>
    /// <exception cref="HttpRequestException">No reply arrived, or the connection failed while it was read.</exception>
    /// <exception cref="TaskCanceledException">The reply did not arrive in time.</exception>
    /// <exception cref="FormatException">A success reply that is not a boolean.</exception>
    /// <exception cref="InvalidOperationException">No store server address is configured.</exception>
    public async Task<bool> ValidateIdentity(string identity, string name, string surname, int yearOfBirth)
    {
        var address = ApiUrl ?? throw new InvalidOperationException("The address setting for \"Tallora/TurkishIdentityValidation.php\" is not configured.");
        await _storeReady.ConfigureAwait(false);
        using var trusted = TrustedCertificates.SystemOnly();
        using var client = RegistryHttp.CreateStoreClient(_timeout, trusted);
        using var content = new FormUrlEncodedContent(
        [
            new("identity", identity),
            new("name", name),
            new("surname", surname),
            new("year", yearOfBirth.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ]);
        HttpResponseMessage sent;
        try
        {
            sent = await client.PostAsync(address, content).ConfigureAwait(false);
        }
        catch (HttpRequestException) when (trusted.Refusal is { } reason)
        {
            // The TLS stack only says that the check refused; the reason is the check's own.
            throw new HttpRequestException(CertificateRefusal.Text(address.Host, reason) + ".");
        }
        catch (Exception e) when (RegistryHttp.IsBareTransportFailure(e))
        {
            throw RegistryHttp.TransportFailure(e, address);
        }

        using var response = sent;
        if (!response.IsSuccessStatusCode)
        {
            // The body of a refusal is not read; the status line goes to standard output, not the log.
            (_standardOutput ?? Console.Out).WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error: {0}", StatusName(response.StatusCode)));
            return false;
        }

        string body;
        try
        {
            body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (RegistryHttp.IsBareTransportFailure(e))
        {
            throw RegistryHttp.TransportFailure(e, address);
        }
        _log.Information(body);
        return bool.Parse(body.Trim());
    }

    /// <summary>A status code's name, such as NotFound for 404; a code without a name is its number.</summary>
    public static string StatusName(HttpStatusCode status) =>
        Enum.IsDefined(status) ? status.ToString() : ((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
