using System.Text;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Identity;

/// <summary>
/// The direct identity check against the population registry's SOAP web service, through an HTTP
/// proxy. When its screen starts it checks a sample record and logs the verdict; the merchant's own
/// values are checked with <see cref="AskDirectly"/>.
/// </summary>
public sealed class IdentityValidation_ : Component
{
    private readonly RegistrySettings _settings;
    private readonly IAppLog _log;
    private readonly Task _ready;
    private readonly INotices _notices;
    private BusyMark? _busy;

    /// <summary>What the notice of a direct check that got no answer starts with; the reason follows.</summary>
    public const string DirectFailedNotice = "The registry could not be asked directly: ";

    /// <summary>"Ask the registry directly": inactive, with its busy sign, while a check is out; may be null.</summary>
    public Button? directButton;

    private BusyMark Busy => _busy ??= BusyMark.For(directButton);

    /// <summary>The identity number field of the four-value group.</summary>
    public TextField identityInput = null!;
    /// <summary>The first name field of the four-value group.</summary>
    public TextField nameInput = null!;
    /// <summary>The surname field of the four-value group.</summary>
    public TextField surnameInput = null!;
    /// <summary>The birth year field of the four-value group.</summary>
    public TextField yearInput = null!;
    /// <summary>Shows the verdict of <see cref="AskDirectly"/>.</summary>
    public Label _directTX = null!;

    /// <summary>Creates the component over the registry settings.</summary>
    /// <param name="settings">The service, proxy and trust settings.</param>
    /// <param name="log">The log.</param>
    /// <param name="ready">Completes once the service can be asked (the embedded server's stand-in may still be starting).</param>
    /// <param name="notices">Where a check of the merchant's values that got no answer is shown; nowhere when null.</param>
    public IdentityValidation_(RegistrySettings settings, IAppLog log, Task? ready = null, INotices? notices = null)
    {
        _notices = notices ?? new NoticeBoard();
        _ready = ready ?? Task.CompletedTask;
        _settings = settings;
        _log = log;
    }

    /// <summary>The service's endpoint.</summary>
    public Uri? ServiceUrl => _settings.ServiceUrl;

    /// <summary>The sample record checked when the screen starts.</summary>
    public static IReadOnlyDictionary<string, string> SampleRecord { get; } = new Dictionary<string, string>
    {
        ["identity"] = "12345678901",
        ["name"] = "John",
        ["surname"] = "Doe",
        ["year"] = "1990",
    };

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        if (_directTX is not null) _directTX.Text = "";
        Root!.Observe(LogVerdict(ValidateIdentity(SampleRecord), null));
    }

    /// <summary>Checks the four-value group's values directly with the registry and shows the verdict; bound to "Ask the registry directly".</summary>
    public void AskDirectly()
    {
        if (!IdentityValidation.TryReadYear(yearInput.Text, out _))
        {
            _directTX.Text = IdentityValidation.YearRefusedText;
            return;
        }
        var data = new Dictionary<string, string>
        {
            ["identity"] = identityInput.Text,
            ["name"] = nameInput.Text,
            ["surname"] = surnameInput.Text,
            ["year"] = yearInput.Text,
        };
        if (!Busy.TryBegin()) return;
        Root!.Observe(AskedDirectly(LogVerdict(ValidateIdentity(data), _directTX)));
    }

    private async Task AskedDirectly(Task check)
    {
        try
        {
            await check;
        }
        finally
        {
            Busy.End();
        }
    }

    /// <summary>
    /// Posts the four values of <paramref name="data"/> ("identity", "name", "surname", "year") to the
    /// service; true when the reply body contains "true" anywhere, whatever its status.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A key is missing; nothing is sent.</exception>
    /// <exception cref="HttpRequestException">No reply: no connection, proxy refusal, TLS failure, or a connection lost while the reply was read.</exception>
    /// <exception cref="TaskCanceledException">The reply did not arrive in time.</exception>
    /// <exception cref="InvalidOperationException">The endpoint or proxy setting is unusable.</exception>
    /// <exception cref="IOException">The trusted certificate file cannot be read.</exception>
    public async Task<bool> ValidateIdentity(IReadOnlyDictionary<string, string> data)
    {
        string Value(string key) => data.TryGetValue(key, out var value)
            ? value
            : throw new KeyNotFoundException($"The identity check needs the value \"{key}\".");
        var body = RegistryEnvelope.Build(_settings.Namespace, Value("identity"), Value("name"), Value("surname"), Value("year"));
        var url = _settings.ServiceUrl ?? throw new InvalidOperationException(_settings.Problems[0]);

        await _ready.ConfigureAwait(false);
        using var trusted = _settings.TrustedCertificate is { } pem ? TrustedCertificates.Load(pem, RegistrySettings.TrustedCertificateKey) : TrustedCertificates.SystemOnly();
        using var client = RegistryHttp.CreateServiceClient(_settings, trusted);
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        // In the service's order where the stack lets us: Host among the request headers, then the
        // content's own, with SOAPAction placed between Content-Type and Content-Length.
        request.Headers.Host = _settings.Host;
        var headers = request.Content.Headers;
        headers.TryAddWithoutValidation("Content-Type", "text/xml; charset=utf-8");
        headers.TryAddWithoutValidation("SOAPAction", _settings.Namespace + "/" + RegistryEnvelope.Operation);
        headers.ContentLength = Encoding.UTF8.GetByteCount(body);

        HttpResponseMessage sent;
        try
        {
            sent = await client.SendAsync(request).ConfigureAwait(false);
        }
        catch (HttpRequestException) when (trusted.Refusal is { } reason)
        {
            // The TLS stack only says that the check refused; the reason is the check's own.
            throw new HttpRequestException(CertificateRefusal.Text(url.Host, reason) + ".");
        }
        catch (Exception e) when (RegistryHttp.IsBareTransportFailure(e))
        {
            throw RegistryHttp.TransportFailure(e, url);
        }

        using var response = sent;
        string reply;
        try
        {
            reply = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (RegistryHttp.IsBareTransportFailure(e))
        {
            throw RegistryHttp.TransportFailure(e, url);
        }
        return reply.Contains("true", StringComparison.Ordinal);
    }

    /// <summary>
    /// A failure's message; an HTTP failure that only points at its cause (such as a TLS
    /// refusal) gets the cause's message after it.
    /// </summary>
    public static string FailureText(Exception e) =>
        e is HttpRequestException { InnerException: { } inner } && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
            ? e.Message + " (" + inner.Message + ")"
            : e.Message;

    // Logs "Is valid: True" or "Is valid: False", or the failure at error level; shows it too when a label is given.
    private async Task LogVerdict(Task<bool> check, Label? label)
    {
        string line;
        try
        {
            line = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Is valid: {0}", await check);
            _log.Information(line);
        }
        catch (Exception e) when (e is KeyNotFoundException or HttpRequestException or TaskCanceledException or InvalidOperationException or IOException)
        {
            line = "Error: " + FailureText(e);
            _log.Error(line);
            // The sample check at the screen's start is the log's alone; the merchant's own check is shown.
            if (label is not null) _notices.Failed(DirectFailedNotice + FailureText(e));
        }

        if (label is not null) label.Text = line;
    }
}
