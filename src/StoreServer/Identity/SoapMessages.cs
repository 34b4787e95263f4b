using System.Globalization;
using System.Security;
using System.Xml;
using System.Xml.Linq;

namespace Tallora.StoreServer.Identity;

/// <summary>The SOAP 1.1 messages of the registry's TCKimlikNoDogrula operation, written and read.</summary>
internal static class SoapMessages
{
    /// <summary>The SOAP 1.1 envelope namespace.</summary>
    public const string EnvelopeNamespace = "http://schemas.xmlsoap.org/soap/envelope/";

    /// <summary>The operation's name, also the last part of its SOAPAction.</summary>
    public const string Operation = "TCKimlikNoDogrula";

    private const string Declarations =
        "xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\" xmlns:soap=\"" + EnvelopeNamespace + "\"";

    private static readonly XmlReaderSettings SafeReading = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = 1 << 16,
    };

    /// <summary>The request envelope, laid out line by line as the registry's own samples are.</summary>
    public static string Request(string ns, RegistryQuery q) => string.Join(
        "\r\n",
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>",
        $"            <soap:Envelope {Declarations}>",
        "                <soap:Body>",
        $"                    <{Operation} xmlns=\"{SecurityElement.Escape(ns)}\">",
        $"                        <TCKimlikNo>{SecurityElement.Escape(q.IdentityNumber)}</TCKimlikNo>",
        $"                        <Ad>{SecurityElement.Escape(q.FirstName)}</Ad>",
        $"                        <Soyad>{SecurityElement.Escape(q.Surname)}</Soyad>",
        $"                        <DogumYili>{q.BirthYear.ToString(CultureInfo.InvariantCulture)}</DogumYili>",
        $"                    </{Operation}>",
        "                </soap:Body>",
        "            </soap:Envelope>");

    /// <summary>The response envelope carrying the verdict.</summary>
    public static string Response(string ns, bool valid) =>
        $"<?xml version=\"1.0\" encoding=\"utf-8\"?><soap:Envelope {Declarations}><soap:Body>" +
        $"<{Operation}Response xmlns=\"{SecurityElement.Escape(ns)}\"><{Operation}Result>{(valid ? "true" : "false")}</{Operation}Result></{Operation}Response>" +
        "</soap:Body></soap:Envelope>";

    /// <summary>A fault envelope blaming the sender; the text never echoes the request.</summary>
    public static string ClientFault(string reason) =>
        $"<?xml version=\"1.0\" encoding=\"utf-8\"?><soap:Envelope {Declarations}><soap:Body><soap:Fault>" +
        $"<faultcode>soap:Client</faultcode><faultstring>{SecurityElement.Escape(reason)}</faultstring>" +
        "</soap:Fault></soap:Body></soap:Envelope>";

    /// <summary>The query of a request envelope, or null with the reason when it is not a well-formed TCKimlikNoDogrula request.</summary>
    public static RegistryQuery? ParseRequest(string xml, string ns, out string reason)
    {
        reason = "The request is not a well-formed SOAP 1.1 TCKimlikNoDogrula envelope.";
        var root = Load(xml);
        XNamespace soap = EnvelopeNamespace;
        XNamespace op = ns;
        var call = root?.Name == soap + "Envelope" ? root.Element(soap + "Body")?.Element(op + Operation) : null;
        if (call is null)
        {
            return null;
        }

        string? Value(string name) => call.Element(op + name)?.Value.Trim();
        var number = Value("TCKimlikNo");
        var first = Value("Ad");
        var surname = Value("Soyad");
        if (number is null || first is null || surname is null
            || !int.TryParse(Value("DogumYili"), NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            || !long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            reason = "TCKimlikNo and DogumYili must be numbers, and Ad and Soyad must be given.";
            return null;
        }

        return new RegistryQuery(number, first, surname, year);
    }

    /// <summary>The verdict of a response envelope, or null when it holds a fault or no verdict.</summary>
    public static bool? ParseResponse(string xml, string ns)
    {
        XNamespace op = ns;
        var result = Load(xml)?.Descendants(op + (Operation + "Result")).FirstOrDefault()?.Value.Trim();
        return result switch
        {
            "true" => true,
            "false" => false,
            _ => null,
        };
    }

    private static XElement? Load(string xml)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), SafeReading);
            return XDocument.Load(reader).Root;
        }
        catch (XmlException)
        {
            return null;
        }
    }
}
