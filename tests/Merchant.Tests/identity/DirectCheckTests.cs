/*
 * Checks IdentityValidation_, which posts a SOAP envelope to the registry service, directly or
 * through a proxy, and reads a verdict from the reply. Component builds it from in-memory
 * settings, Record supplies the person, and a RecordingHttpServer plays the service and keeps what
 * arrived. The tests cover the exact bytes and headers, the verdict rule, missing input,
 * certificate checks over TLS and proxy handling. Where a check must fail early, the server's
 * empty request list is the proof that nothing got through.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Identity;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.TestSupport;

namespace Tallora.Merchant.Tests.Identity;

public class DirectCheckTests
{
    private const string Namespace = "http://tckimlik.nvi.gov.tr/WS";

    /// <summary>
    /// Only the settings a test names are filled in. A null proxyPort leaves out the proxy address
    /// as well, so the check goes direct; trusted is the path of a PEM file with an extra
    /// authority, and host overrides the Host header without changing where the connection goes.
    /// </summary>
    private static IdentityValidation_ Component(Uri serviceUrl, int? proxyPort = null, string? trusted = null, string? proxyAddress = "127.0.0.1",
        string? host = null)
    {
        var values = new Dictionary<string, string?>
        {
            [RegistrySettings.ServiceUrlKey] = serviceUrl.ToString(),
            [RegistrySettings.HostKey] = host,
            [RegistrySettings.NamespaceKey] = Namespace,
            [RegistrySettings.ProxyAddressKey] = proxyPort is null ? null : proxyAddress,
            [RegistrySettings.ProxyPortKey] = proxyPort?.ToString(),
            [RegistrySettings.TrustedCertificateKey] = trusted,
        };
        var settings = RegistrySettings.From(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
        return new IdentityValidation_(settings, new AppLog(null, TextWriter.Null));
    }

    /// <summary>
    /// Returns a new dictionary on each call, so a test may remove a key without touching another
    /// test's data.
    /// </summary>
    private static Dictionary<string, string> Record(string name = "John", string surname = "Doe") => new()
    {
        ["identity"] = "12345678901", ["name"] = name, ["surname"] = surname, ["year"] = "1990",
    };

    [Fact]
    public async Task Through_tinyproxy_the_envelope_and_headers_arrive_byte_for_byte()
    {
        await using var target = new RecordingHttpServer(body: "<r>true</r>");
        using var proxy = Tinyproxy.Start();
        var url = target.At("Service/KPSPublic.asmx");

        Assert.True(await Component(url, proxy.Port).ValidateIdentity(IdentityValidation_.SampleRecord));

        var request = Assert.Single(target.Requests);
        // Line breaks are CRLF, the indentation is part of the body, and no line break follows the
        // closing tag. A reformatted template in the component would therefore fail here even if
        // the XML meant the same.
        const string expected =
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>\r\n" +
            "            <soap:Envelope xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\" xmlns:soap=\"http://schemas.xmlsoap.org/soap/envelope/\">\r\n" +
            "                <soap:Body>\r\n" +
            "                    <TCKimlikNoDogrula xmlns=\"http://tckimlik.nvi.gov.tr/WS\">\r\n" +
            "                        <TCKimlikNo>12345678901</TCKimlikNo>\r\n" +
            "                        <Ad>John</Ad>\r\n" +
            "                        <Soyad>Doe</Soyad>\r\n" +
            "                        <DogumYili>1990</DogumYili>\r\n" +
            "                    </TCKimlikNoDogrula>\r\n" +
            "                </soap:Body>\r\n" +
            "            </soap:Envelope>";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), request.Body);
        // Counting from 0, the lines are the XML declaration, Envelope, Body, TCKimlikNoDogrula
        // and then TCKimlikNo at 4; Ad and Soyad follow at 5 and 6.
        var lines = request.BodyText.Split("\r\n");
        Assert.Equal(new string(' ', 24) + "<TCKimlikNo>12345678901</TCKimlikNo>", lines[4]);
        Assert.Equal(new string(' ', 12) + "</soap:Envelope>", lines[^1]);

        Assert.Equal("POST /Service/KPSPublic.asmx HTTP/1.1", request.RequestLine);
        // The Host header carries the service's own port, not the proxy's, although the connection
        // was made to the proxy.
        Assert.Equal($"127.0.0.1:{target.Port}", request.Header("Host"));
        Assert.Equal("text/xml; charset=utf-8", request.Header("Content-Type"));
        Assert.Equal(Namespace + "/TCKimlikNoDogrula", request.Header("SOAPAction"));
        Assert.Equal(request.Body.Length.ToString(), request.Header("Content-Length"));
        // Proof that it went through the proxy, which names itself on the way.
        Assert.Contains("tinyproxy", request.Header("Via"));
        // Filtered, because the proxy adds headers of its own such as Via; what is left must still
        // be in the order the client sent.
        var ours = request.HeaderNames.Where(n => n is "Host" or "Content-Type" or "SOAPAction" or "Content-Length").ToArray();
        Assert.Equal(["Host", "Content-Type", "SOAPAction", "Content-Length"], ours);
    }

    [Theory]
    [InlineData("John", "Şahin", "<Ad>John</Ad>", "<Soyad>Şahin</Soyad>", 1)]
    [InlineData("Ali & Veli", "Doe", "<Ad>Ali &amp; Veli</Ad>", "<Soyad>Doe</Soyad>", 0)]
    [InlineData("<a>", "O'Neil \"Jr\"", "<Ad>&lt;a&gt;</Ad>", "<Soyad>O&apos;Neil &quot;Jr&quot;</Soyad>", 0)]
    public async Task Values_are_escaped_and_the_length_counts_utf8_bytes(string name, string surname, string adLine, string soyadLine, int extraBytes)
    {
        await using var target = new RecordingHttpServer(body: "false");
        await Component(target.At("Service/KPSPublic.asmx")).ValidateIdentity(Record(name, surname));

        var request = Assert.Single(target.Requests);
        var lines = request.BodyText.Split("\r\n");
        Assert.Equal(new string(' ', 24) + adLine, lines[5]);
        Assert.Equal(new string(' ', 24) + soyadLine, lines[6]);
        // BodyText counts UTF-16 units and Body counts bytes. "Ş" is one unit but two UTF-8 bytes,
        // hence 1 extra for "Şahin"; the escaped values are plain ASCII, hence 0. A Content-Length
        // taken from the string length would be one short.
        Assert.Equal(request.BodyText.Length + extraBytes, request.Body.Length);
        Assert.Equal(request.Body.Length.ToString(), request.Header("Content-Length"));
    }

    /// <summary>
    /// The rule is a case-sensitive substring search: "untrue" passes because it contains "true",
    /// and "True" does not. The status plays no part, so a 500 whose fault text holds "true" still
    /// gives true.
    /// </summary>
    [Theory]
    [InlineData(200, "<TCKimlikNoDogrulaResult>true</TCKimlikNoDogrulaResult>", true)]
    [InlineData(200, "<TCKimlikNoDogrulaResult>false</TCKimlikNoDogrulaResult>", false)]
    [InlineData(200, "untrue", true)]
    [InlineData(200, "True", false)]
    [InlineData(500, "<soap:Fault><faultstring>Bad request</faultstring></soap:Fault>", false)]
    [InlineData(500, "<soap:Fault><faultstring>true</faultstring></soap:Fault>", true)]
    [InlineData(404, "", false)]
    public async Task The_verdict_is_whether_the_body_contains_true_whatever_the_status(int status, string body, bool expected)
    {
        await using var target = new RecordingHttpServer(status: status, body: body);
        Assert.Equal(expected, await Component(target.At("Service/KPSPublic.asmx")).ValidateIdentity(Record()));
    }

    [Fact]
    public async Task A_table_without_year_fails_before_anything_is_sent()
    {
        await using var target = new RecordingHttpServer(body: "true");
        var data = Record();
        data.Remove("year");

        // The message must name the key in double quotes, which the Dictionary indexer's own
        // message, with its single quotes, would not satisfy.
        var e = await Assert.ThrowsAsync<KeyNotFoundException>(() => Component(target.At("Service/KPSPublic.asmx")).ValidateIdentity(data));
        Assert.Contains("\"year\"", e.Message);
        // The server would have answered "true", so an empty list shows that the year is read
        // before the request goes out.
        Assert.Empty(target.Requests);
        Assert.Empty(target.Failures);
    }

    [Fact]
    public async Task An_https_service_is_reached_through_the_proxy_tunnel_with_the_extra_authority()
    {
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        await using var target = new RecordingHttpServer(ca.IssueLoopback(), body: "<r>true</r>");
        using var proxy = Tinyproxy.Start();

        // The test authority is known to no system store, so the check can succeed only if it
        // accepts the PEM file as an additional root.
        var check = Component(target.At("Service/KPSPublic.asmx"), proxy.Port, ca.WriteAuthorityPem(folder.File("ca.pem")));

        Assert.True(await check.ValidateIdentity(Record()));
        var request = Assert.Single(target.Requests);
        Assert.Equal("POST /Service/KPSPublic.asmx HTTP/1.1", request.RequestLine);
        // The proxy saw a tunnel, not the request: no Via inside TLS.
        Assert.Null(request.Header("Via"));
        // The tunnel request in the proxy's log is the evidence that the proxy was used, since the
        // encrypted request cannot carry its Via header.
        Assert.Contains($"CONNECT 127.0.0.1:{target.Port}", proxy.ReadLog());
    }

    /// <summary>
    /// The fault selects both the certificate the server presents and the PEM path the component is
    /// given, so each case breaks validation in its own way while the rest of the setup stays
    /// equal.
    /// </summary>
    [Theory]
    [InlineData(CertificateFault.OtherAuthority)]
    [InlineData(CertificateFault.OtherHostName)]
    [InlineData(CertificateFault.NoExtraAuthority)]
    public async Task A_certificate_that_fails_validation_fails_the_check(CertificateFault fault)
    {
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        var certificate = ca.IssueWith(fault);
        await using var target = new RecordingHttpServer(certificate, body: "true");
        using var proxy = Tinyproxy.Start();
        var trusted = ca.TrustedPemFor(fault, folder.File("ca.pem"));

        var e = await Assert.ThrowsAsync<HttpRequestException>(() =>
            Component(target.At("Service/KPSPublic.asmx"), proxy.Port, trusted).ValidateIdentity(Record()));
        // The check's own reason, not the TLS stack's "rejected by the callback".
        Assert.StartsWith("The certificate of 127.0.0.1 was refused: the certificate ", IdentityValidation_.FailureText(e));
        // The handshake fails before any HTTP is sent, so the waiting "true" body is never read as
        // a verdict.
        Assert.Empty(target.Requests);
    }

    /// <summary>
    /// Both routes are run because the name to compare must be the service's host in each case,
    /// neither the proxy's nor the one in the Host header.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_certificate_is_checked_against_the_host_connected_to_not_the_host_header(bool throughProxy)
    {
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        var trusted = ca.WriteAuthorityPem(folder.File("ca.pem"));
        // Started in both cases to keep the setup simple, but its port reaches the component only
        // when throughProxy is true.
        using var proxy = Tinyproxy.Start();
        int? proxyPort = throughProxy ? proxy.Port : null;

        // A certificate for the address connected to passes, and the Host header still names the registry.
        await using (var loopback = new RecordingHttpServer(ca.IssueLoopback(), body: "<r>true</r>"))
        {
            Assert.True(await Component(loopback.At("Service/KPSPublic.asmx"), proxyPort, trusted, host: "registry.example.test").ValidateIdentity(Record()));
            Assert.Equal("registry.example.test", Assert.Single(loopback.Requests).Header("Host"));
        }

        // One for the Host header's name, served from elsewhere, is refused, naming the host connected to.
        await using var impostor = new RecordingHttpServer(ca.IssueServer(["registry.example.test"]), body: "<r>true</r>");
        var e = await Assert.ThrowsAsync<HttpRequestException>(() =>
            Component(impostor.At("Service/KPSPublic.asmx"), proxyPort, trusted, host: "registry.example.test").ValidateIdentity(Record()));
        Assert.Equal("The certificate of 127.0.0.1 was refused: the certificate is for another host name.", IdentityValidation_.FailureText(e));
        Assert.Empty(impostor.Requests);
    }

    [Fact]
    public async Task A_proxy_that_refuses_the_tunnel_fails_the_check()
    {
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        await using var target = new RecordingHttpServer(ca.IssueLoopback(), body: "true");
        // CONNECT is allowed to another port only.
        using var proxy = Tinyproxy.Start(target.Port == 443 ? 444 : 443);

        // The one allowed port is 443, or 444 if the target itself sits on 443, so it can never
        // equal the target's port and the CONNECT is denied. The failure must surface as an
        // exception, with no fallback to a direct connection.
        await Assert.ThrowsAsync<HttpRequestException>(() =>
            Component(target.At("Service/KPSPublic.asmx"), proxy.Port, ca.WriteAuthorityPem(folder.File("ca.pem"))).ValidateIdentity(Record()));
        Assert.Empty(target.Requests);
    }

    [Fact]
    public async Task An_empty_proxy_address_sends_straight_to_the_service()
    {
        await using var target = new RecordingHttpServer(body: "true");
        // A proxy port is set, yet the empty address alone turns the proxy off; the missing Via
        // header below confirms the direct route.
        Assert.True(await Component(target.At("Service/KPSPublic.asmx"), proxyPort: 9, proxyAddress: "").ValidateIdentity(Record()));
        var request = Assert.Single(target.Requests);
        Assert.Null(request.Header("Via"));
        // The client's own header order, with nothing between or before them.
        Assert.Equal(["Host", "Content-Type", "SOAPAction", "Content-Length"], request.HeaderNames);
    }
}
