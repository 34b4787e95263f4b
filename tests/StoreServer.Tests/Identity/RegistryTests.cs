/*
 * Posts identity checks to a running store and compares the status and the exact reply text. Most
 * go to TurkishIdentityValidation.php, which asks the registry at the address the store was
 * started with; without one, the store's own Service/KPSPublic.asmx answers. The failure tests aim
 * that address at a closed port, a server that resets, or one that redirects. The SOAP tests skip
 * the proxy and post an envelope, built by Envelope and sent by PostSoapAsync, straight to the
 * registry endpoint. Each test starts its own store, so no data passes between them.
 */
using System.Net;
using System.Text;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Identity;

/// <summary>
/// The class is abstract, so xUnit runs nothing from it directly: the nested classes inherit every
/// test and pass their backend to the constructor. A test added here therefore runs on all four of
/// them.
/// </summary>
public abstract class RegistryTests(StoreBackend backend)
{

    /// <summary>
    /// Serves both as the XML namespace of the envelopes and as the start of the SOAPAction header,
    /// so the two cannot drift apart.
    /// </summary>
    private const string Namespace = "http://tckimlik.nvi.gov.tr/WS";

    /// <summary>
    /// The XML declaration stands at column 0 because nothing, not even a blank, may come before
    /// it. Values go in without XML escaping, so a caller must not pass &lt; or &amp; unless it
    /// wants broken XML. MalformedEnvelopes edits this text with Replace; if an element such as
    /// &lt;Ad&gt; were written differently, the replacement would find nothing and the row would
    /// send a valid request.
    /// </summary>
    private static string Envelope(string number, string name, string surname, string year) => string.Join(
        "\r\n",
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>",
        "            <soap:Envelope xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\" xmlns:soap=\"http://schemas.xmlsoap.org/soap/envelope/\">",
        "                <soap:Body>",
        $"                    <TCKimlikNoDogrula xmlns=\"{Namespace}\">",
        $"                        <TCKimlikNo>{number}</TCKimlikNo>",
        $"                        <Ad>{name}</Ad>",
        $"                        <Soyad>{surname}</Soyad>",
        $"                        <DogumYili>{year}</DogumYili>",
        "                    </TCKimlikNoDogrula>",
        "                </soap:Body>",
        "            </soap:Envelope>");

    /// <summary>
    /// Sends any text as the body, well formed or not, so the same path serves good and malformed
    /// envelopes.
    /// </summary>
    private static Task<Reply> PostSoapAsync(StoreClient client, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "Service/KPSPublic.asmx")
        {
            Content = new StringContent(body, Encoding.UTF8, "text/xml"),
        };
        // Added without validation, so the header goes out as written, without the quotes SOAP 1.1
        // clients usually put around it.
        request.Headers.TryAddWithoutValidation("SOAPAction", Namespace + "/TCKimlikNoDogrula");
        return client.SendAsync(request);
    }

    /// <summary>
    /// Letter case and outer blanks do not matter, but ş and s, or ı and i, are different letters.
    /// 12345678950 passes the checksum and still gets False, since the name does not belong to it.
    /// 12345678901 fails earlier: its odd places sum to 25 and its even ones to 20, so 25 × 7 - 20
    /// = 155 calls for a 10th digit of 5, not 0.
    /// </summary>
    [SkippableTheory]
    [InlineData("10000000146", "Ayşe", "Yılmaz", "1985", "True")]
    [InlineData("10000000146", "AYŞE", "YILMAZ", "1985", "True")]
    [InlineData("10000000146", " ayşe ", "yılmaz", "1985", "True")]
    [InlineData("37465028140", "irem", "koç", "2001", "True")] // Turkish capitals: i → İ
    [InlineData("51290346774", "John", "Doe", "1990", "True")]
    [InlineData("10000000146", "Ayşe", "Yılmaz", "1986", "False")]
    [InlineData("10000000146", "Ayse", "Yilmaz", "1985", "False")]
    [InlineData("12345678950", "Ayşe", "Yılmaz", "1985", "False")]
    [InlineData("12345678901", "John", "Doe", "1990", "False")] // fails the checksum: the registry is not asked
    public async Task The_proxy_asks_the_registry_stand_in_over_http_and_answers_True_or_False(string identity, string name, string surname, string year, string reply)
    {
        // No registry address is given here, so the question goes to the store's own endpoint.
        await using var store = await TestStore.StartAsync(backend);

        var answer = await store.NewClient().PostAsync("Tallora/TurkishIdentityValidation.php", ("identity", identity), ("name", name), ("surname", surname), ("year", year));

        Assert.Equal((HttpStatusCode.OK, reply), (answer.Status, answer.Body));
    }

    [SkippableFact]
    public async Task A_registry_that_cannot_be_reached_gives_a_plain_502()
    {
        // The identity has to pass the checksum in this and the following failure tests, otherwise
        // the proxy would answer False without opening a connection.
        await using var store = await TestStore.StartAsync(backend, registryAddress: new Uri(FreePort.ClosedAddress(), "Service/KPSPublic.asmx"));

        var answer = await store.NewClient().PostAsync("Tallora/TurkishIdentityValidation.php", ("identity", "10000000146"), ("name", "Ayşe"), ("surname", "Yılmaz"), ("year", "1985"));

        Assert.Equal((HttpStatusCode.BadGateway, "The identity registry could not be reached."), (answer.Status, answer.Body));
    }

    /// <summary>
    /// The points run from before the request is read to the middle of the reply's body. They can
    /// surface as different exceptions in the HTTP client, yet the caller must see one and the same
    /// answer.
    /// </summary>
    [SkippableTheory]
    [InlineData(ResetPoint.OnAccept)]
    [InlineData(ResetPoint.AfterRequest)]
    [InlineData(ResetPoint.InHeaders)]
    [InlineData(ResetPoint.InBody)]
    public async Task A_registry_that_resets_the_connection_gives_the_same_502(ResetPoint point)
    {
        // Each reset closes the connection, so every check meets the reset on a fresh one.
        using var registry = new ResettingServer(point);
        await using var store = await TestStore.StartAsync(backend, registryAddress: new Uri(registry.Address, "Service/KPSPublic.asmx"));

        // A reset at accept slips past the usual error type only now and then (about half of the fresh connections).
        for (int i = 0; i < 16; i++)
        {
            // If one try meets the rare error type half of the time, sixteen in a row miss it
            // about once in 65,536 runs.
            var answer = await store.NewClient().PostAsync("Tallora/TurkishIdentityValidation.php", ("identity", "10000000146"), ("name", "Ayşe"), ("surname", "Yılmaz"), ("year", "1985"));

            Assert.Equal((HttpStatusCode.BadGateway, "The identity registry could not be reached."), (answer.Status, answer.Body));
        }

        // Exactly one connection per check: a silent retry would raise the count, and a reply
        // given without asking would lower it.
        Assert.Equal(16, registry.Connections);
        // An unreachable registry is an expected outcome, so it must not show up in the log as an
        // error of the store.
        Assert.DoesNotContain(store.Log.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// HTTP clients commonly repeat a 307 or 308 with the same method and body, which would hand
    /// name, number and birth year to the new address; 301, 302 and 303 usually turn the POST into
    /// a GET.
    /// </summary>
    [SkippableTheory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_registry_redirect_is_a_failure_and_the_values_go_nowhere_else(int status)
    {
        await using var elsewhere = await LoopbackHttpServer.StartAsync();
        // The second server would say true, so a followed redirect changes the reply to True and
        // cannot pass unnoticed.
        elsewhere.Reply("Service/KPSPublic.asmx", "<TCKimlikNoDogrulaResult>true</TCKimlikNoDogrulaResult>");
        await using var registry = await LoopbackHttpServer.StartAsync();
        registry.Redirect("Service/KPSPublic.asmx", elsewhere.At("Service/KPSPublic.asmx"), status);
        await using var store = await TestStore.StartAsync(backend, registryAddress: registry.At("Service/KPSPublic.asmx"));

        var answer = await store.NewClient().PostAsync("Tallora/TurkishIdentityValidation.php", ("identity", "10000000146"), ("name", "Ayşe"), ("surname", "Yılmaz"), ("year", "1985"));

        Assert.Equal((HttpStatusCode.BadGateway, "The identity registry could not be reached."), (answer.Status, answer.Body));
        // One request shows that the registry was really asked and that the redirect did not lead
        // to a second try.
        Assert.Single(registry.Requests);
        Assert.Empty(elsewhere.Requests);
    }

    /// <summary>
    /// XML 1.0 cannot carry U+0001 or U+001B, even as character references. A line feed is legal
    /// XML but is refused all the same, so the rule covers control characters and not just
    /// unreadable envelopes.
    /// </summary>
    [SkippableTheory]
    [InlineData("Ay\u0001şe", "Yılmaz")]
    [InlineData("Ayşe", "Yıl\u001bmaz")]
    [InlineData("Ay\nşe", "Yılmaz")]
    public async Task A_name_with_a_control_character_is_bad_input_and_not_an_unreachable_registry(string name, string surname)
    {
        await using var store = await TestStore.StartAsync(backend);

        var answer = await store.NewClient().PostAsync("Tallora/TurkishIdentityValidation.php", ("identity", "10000000146"), ("name", name), ("surname", surname), ("year", "1985"));

        // Before, the envelope the registry could not read came back as 502 "could not be reached".
        Assert.Equal((HttpStatusCode.BadRequest, "name and surname must not hold control characters."), (answer.Status, answer.Body));
    }

    /// <summary>
    /// The year is checked as input, so the caller gets a 400 and not the False of a person who was
    /// not found.
    /// </summary>
    [SkippableFact]
    public async Task A_non_numeric_year_is_bad_input()
    {
        await using var store = await TestStore.StartAsync(backend);

        var answer = await store.NewClient().PostAsync("Tallora/TurkishIdentityValidation.php", ("identity", "10000000146"), ("name", "Ayşe"), ("surname", "Yılmaz"), ("year", "nineteen"));

        Assert.Equal((HttpStatusCode.BadRequest, "year must be a number."), (answer.Status, answer.Body));
    }

    /// <summary>
    /// The registry replies in lower case, the proxy with a capital. A number that fails the
    /// checksum gets an ordinary 200 with false here, not a fault.
    /// </summary>
    [SkippableTheory]
    [InlineData("10000000146", "AYŞE", "YILMAZ", "1985", "true")]
    [InlineData("10000000146", "AYŞE", "YILMAZ", "1984", "false")]
    [InlineData("12345678901", "John", "Doe", "1990", "false")]
    public async Task The_stand_in_answers_a_soap_request_with_its_verdict(string number, string name, string surname, string year, string verdict)
    {
        await using var store = await TestStore.StartAsync(backend);

        var answer = await PostSoapAsync(store.NewClient(), Envelope(number, name, surname, year));

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.StartsWith("text/xml", answer.ContentType);
        // Compared as one string, so even whitespace between these elements would fail the test.
        Assert.Contains($"<TCKimlikNoDogrulaResponse xmlns=\"{Namespace}\"><TCKimlikNoDogrulaResult>{verdict}</TCKimlikNoDogrulaResult></TCKimlikNoDogrulaResponse>", answer.Body);
        // The word may occur only in a positive reply, so a caller that searches the text without
        // parsing it reaches the same verdict.
        Assert.Equal(verdict == "true", answer.Body.Contains("true", StringComparison.Ordinal));
    }

    // Each row is named, since many bodies begin alike and test names show only their start.
    public static TheoryData<string, string> MalformedEnvelopes() => new()
    {
        { "not XML", "not xml at all" },
        { "no envelope", "<a/>" },
        { "no body", "<soap:Envelope xmlns:soap=\"http://schemas.xmlsoap.org/soap/envelope/\"></soap:Envelope>" },
        { "SOAP 1.2 envelope", "<soap:Envelope xmlns:soap=\"http://www.w3.org/2003/05/soap-envelope\"><soap:Body><TCKimlikNoDogrula xmlns=\"" + Namespace + "\"/></soap:Body></soap:Envelope>" },
        { "another operation", Envelope("10000000146", "AYŞE", "YILMAZ", "1985").Replace("TCKimlikNoDogrula", "KisiVeCuzdanDogrula") },
        { "year not a number", Envelope("10000000146", "AYŞE", "YILMAZ", "nineteen") },
        { "identity not a number", Envelope("ten", "AYŞE", "YILMAZ", "1985") },
        { "name missing", Envelope("10000000146", "AYŞE", "YILMAZ", "1985").Replace("<Ad>AYŞE</Ad>", string.Empty) },
        { "another namespace", Envelope("10000000146", "AYŞE", "YILMAZ", "1985").Replace(Namespace, "urn:true:WS") },
        { "external entity", "<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><x>&e;</x>" },
        { "empty", string.Empty },
    };

    /// <summary>
    /// Some rows are built to trip the last checks: the namespace urn:true:WS would put "true" into
    /// a fault that echoed it, and the external entity would bring in lines of a system file if the
    /// parser resolved it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(MalformedEnvelopes))]
    public async Task A_malformed_envelope_gets_a_soap_client_fault_that_never_reads_as_true(string @case, string body)
    {
        await using var store = await TestStore.StartAsync(backend);

        var answer = await PostSoapAsync(store.NewClient(), body);

        // SOAP 1.1 sends faults with status 500, even when the client is at fault. The row's name
        // is the failure message, so a failed run tells which body it was.
        Assert.True(answer.Status == HttpStatusCode.InternalServerError, @case);
        Assert.StartsWith("text/xml", answer.ContentType);
        Assert.Contains("<soap:Fault><faultcode>soap:Client</faultcode>", answer.Body);
        Assert.DoesNotContain("true", answer.Body);
        // A password file normally begins with the root account's line, so this text would betray
        // a resolved entity.
        Assert.DoesNotContain("root:", answer.Body);
    }

    public sealed class OnSqlite() : RegistryTests(StoreBackend.Sqlite);

    /// <summary>
    /// The traits let a test run select or leave out the classes that need a PostgreSQL server.
    /// </summary>
    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : RegistryTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : RegistryTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : RegistryTests(StoreBackend.RestoredPostgres);
}
