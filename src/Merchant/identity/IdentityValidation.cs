using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Identity;

/// <summary>
/// The identity screen's component: checks an identity number through the store server and shows
/// "Verify" in green or "Inverify" in red, and runs the four-value check through the store server's
/// registry proxy.
/// </summary>
public sealed partial class IdentityValidation : Component
{
    /// <summary>The result label's text for a number the server accepts.</summary>
    public const string VerifyText = "Verify";

    /// <summary>The result label's text for any other reply.</summary>
    public const string InverifyText = "Inverify";

    /// <summary>Opaque green, the colour of <see cref="VerifyText"/>.</summary>
    public static readonly Color VerifyColor = new(0, 255, 0);

    /// <summary>Opaque red, the colour of <see cref="InverifyText"/>.</summary>
    public static readonly Color InverifyColor = new(255, 0, 0);

    private readonly IStoreHttpClient _http;
    private readonly IAppLog _log;
    private readonly Uri? phpUrl;
    private readonly string? _phpUrlProblem;
    private readonly IdentityValidationClient validationClient;
    private readonly INotices _notices;
    private BusyMark? _checkBusy, _registryBusy;

    /// <summary>What the notice of a number check that got no answer starts with; the reason follows.</summary>
    public const string CheckFailedNotice = "The number could not be checked: ";

    /// <summary>What the notice of a registry check (through the store server) that got no answer starts with.</summary>
    public const string RegistryFailedNotice = "The registry could not be asked: ";

    /// <summary>"Check number": inactive, with its busy sign, while a check is out; may be null.</summary>
    public Button? checkButton;

    /// <summary>"Check with the registry": inactive, with its busy sign, while a check is out; may be null.</summary>
    public Button? registryButton;

    private BusyMark CheckBusy => _checkBusy ??= BusyMark.For(checkButton);
    private BusyMark RegistryBusy => _registryBusy ??= BusyMark.For(registryButton);

    /// <summary>The result label.</summary>
    public Label _verifyTX = null!;

    /// <summary>The identity number typed by the merchant.</summary>
    public TextField _ID = null!;

    /// <summary>Creates the component with its registry proxy client.</summary>
    /// <param name="http">The shared store client, for the check endpoint.</param>
    /// <param name="log">The log.</param>
    /// <param name="paths">The store server's addresses.</param>
    /// <param name="standardOutput">Where the proxy client writes its status lines; the process's standard output when null.</param>
    /// <param name="storeReady">Completes once the store server can be asked.</param>
    /// <param name="registryTimeout">How long the proxy check waits for its reply; the registry's default when null.</param>
    /// <param name="notices">Where a check that got no answer is shown; nowhere when null.</param>
    public IdentityValidation(IStoreHttpClient http, IAppLog log, StorePaths paths, TextWriter? standardOutput = null, Task? storeReady = null,
        TimeSpan? registryTimeout = null, INotices? notices = null)
    {
        _http = http;
        _log = log;
        _notices = notices ?? new NoticeBoard();
        Uri? proxy = null;
        try
        {
            phpUrl = paths.IdentityCheck;
            proxy = paths.RegistryProxy;
        }
        catch (InvalidOperationException e)
        {
            // No store server address: each check then reports this instead of sending.
            _phpUrlProblem = e.Message;
        }
        validationClient = new IdentityValidationClient(proxy, log, standardOutput, storeReady, registryTimeout);
    }

    /// <inheritdoc />
    protected override void OnAttached()
    {
        if (_verifyTX is not null) _verifyTX.Text = "";
    }

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        _verifyTX.Text = "";
        _registryTX.Text = "";
    }

    /// <summary>
    /// Checks the number in <see cref="_ID"/>, or <paramref name="identityNumber"/> (the check button's
    /// configured argument) when the field is empty; bound to the check button.
    /// </summary>
    public void ValidateIdentity(string identityNumber)
    {
        if (!CheckBusy.TryBegin()) return;
        var number = _ID.Text.Length > 0 ? _ID.Text : identityNumber;
        Root!.Observe(WhileBusy(CheckBusy, SendRequest(number)));
    }

    private static async Task WhileBusy(BusyMark busy, Task check)
    {
        try
        {
            await check;
        }
        finally
        {
            busy.End();
        }
    }

    /// <summary>Posts the number as typed and shows the verdict; a failed exchange shows its error text.</summary>
    public async Task SendRequest(string identityNumber)
    {
        ExchangeOutcome outcome;
        if (phpUrl is null)
        {
            outcome = ExchangeOutcome.Failure(_phpUrlProblem!);
        }
        else
        {
            var form = new List<KeyValuePair<string, string>> { new("identity_id", identityNumber) };
            outcome = await _http.PostFormAsync(phpUrl, form, ReplyLimit.Message);
        }

        _log.Information(OutcomeName(outcome));
        if (!outcome.Succeeded)
        {
            // The label keeps the colour it had: only a verdict sets a colour.
            var message = "Error: " + outcome.Error;
            _log.Error(message);
            _verifyTX.Text = message;
            _notices.Failed(CheckFailedNotice + outcome.Error);
            return;
        }

        _log.Information("Response: " + outcome.Text);
        bool valid = outcome.Text == "true";
        _verifyTX.Text = valid ? VerifyText : InverifyText;
        _verifyTX.Color = valid ? VerifyColor : InverifyColor;
    }

    /// <summary>
    /// The name of how an exchange ended: "Success", "ProtocolError" when the server answered with
    /// an error status, "ConnectionError" when no reply arrived.
    /// </summary>
    public static string OutcomeName(ExchangeOutcome outcome) =>
        outcome.Succeeded ? "Success" : outcome.Status is null ? "ConnectionError" : "ProtocolError";
}
