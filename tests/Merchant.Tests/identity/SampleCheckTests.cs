/*
 * Runs the registry check of the identity screen from the app through a Tinyproxy to a
 * RecordingHttpServer, which keeps the requests for inspection. Opening the screen starts a check
 * of sample values without a click and writes its outcome to the log; the direct button sends what
 * the merchant typed and shows the outcome in a label. Open puts both addresses into the
 * configuration, so the target and the proxy have to be running before it is called.
 */
using Tallora.Merchant.Identity;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.TestSupport;

namespace Tallora.Merchant.Tests.Identity;

public class SampleCheckTests
{
    /// <summary>
    /// The store address is a closed port because these tests need only the registry side. The
    /// caller owns the returned app and has to dispose it.
    /// </summary>
    private static AppHarness Open(Uri serviceUrl, int proxyPort, string? proxyAddress = "127.0.0.1")
    {
        var app = new AppHarness(FreePort.ClosedAddress(), configuration: new Dictionary<string, string?>
        {
            [RegistrySettings.ServiceUrlKey] = serviceUrl.ToString(),
            [RegistrySettings.ProxyAddressKey] = proxyAddress,
            [RegistrySettings.ProxyPortKey] = proxyPort.ToString(),
        });
        app.Open(ScreenNames.Identity);
        return app;
    }

    [Theory]
    [InlineData("<TCKimlikNoDogrulaResult>true</TCKimlikNoDogrulaResult>", "Is valid: True")]
    [InlineData("<TCKimlikNoDogrulaResult>false</TCKimlikNoDogrulaResult>", "Is valid: False")]
    public async Task The_screen_start_checks_the_sample_through_the_proxy_and_logs_the_verdict(string reply, string line)
    {
        await using var target = new RecordingHttpServer(body: reply);
        using var proxy = Tinyproxy.Start();
        using var app = Open(target.At(RegistrySettings.ServicePath), proxy.Port);

        // No click comes before this: the check started with the screen and finishes in its own
        // time, so the log is polled for the verdict.
        app.WaitFor(() => app.LogMessages.Contains(line), line);

        var request = Assert.Single(target.Requests);
        Assert.Contains("<TCKimlikNo>12345678901</TCKimlikNo>", request.BodyText);
        Assert.Contains("<Ad>John</Ad>", request.BodyText);
        // A proxy adds the Via header, so its presence shows that the request did not go straight
        // to the target.
        Assert.NotNull(request.Header("Via"));
    }

    [Fact]
    public void A_proxy_that_is_not_there_is_logged_as_an_error()
    {
        var nothing = FreePort.ClosedAddress();
        // The service address is closed as well, so the port named in the error tells which of the
        // two was tried: it has to be the proxy's.
        using var app = Open(new Uri(FreePort.ClosedAddress(), RegistrySettings.ServicePath), nothing.Port);

        app.WaitFor(() => app.Log.Lines.Any(l => l.Level == AppLogLevel.Error), "the error line");

        // Single also demands that the failure has been logged as one error line, not several.
        var error = app.Log.Lines.Single(l => l.Level == AppLogLevel.Error).Message;
        Assert.StartsWith("Error: ", error);
        Assert.Contains($"127.0.0.1:{nothing.Port}", error);
        Assert.DoesNotContain(app.LogMessages, m => m.StartsWith("Is valid: "));
    }

    [Fact]
    public async Task The_direct_button_checks_the_merchants_values_and_shows_the_verdict()
    {
        // The element name differs from the sample test's reply and the verdict is still True, so
        // the check does not depend on that name.
        await using var target = new RecordingHttpServer(body: "<r>true</r>");
        using var proxy = Tinyproxy.Start();
        using var app = Open(target.At(RegistrySettings.ServicePath), proxy.Port);
        // The sample check has to finish first. Its request is then already recorded, and the last
        // request read below is the button's.
        app.WaitFor(() => app.LogMessages.Contains("Is valid: True"), "the sample check");
        app.Driver.Type("Number/_ID", "24038195552");
        app.Driver.Type("Person/nameInput", "Çağrı");
        app.Driver.Type("Person/surnameInput", "Şahin");
        app.Driver.Type("Person/yearInput", "1978");

        app.Driver.Click("Person/DirectButton");

        app.WaitFor(() => app.Driver.TextOf("Person/_directTX") == "Is valid: True", "the verdict");
        var request = target.Requests[^1];
        Assert.Contains("<TCKimlikNo>24038195552</TCKimlikNo>", request.BodyText);
        Assert.Contains("<Soyad>Şahin</Soyad>", request.BodyText);
        Assert.Contains("<DogumYili>1978</DogumYili>", request.BodyText);
    }
}
