using System.Security;

namespace Tallora.Merchant.Identity;

/// <summary>
/// The SOAP 1.1 request of the registry's TCKimlikNoDogrula operation, laid out line by line as the
/// service's own samples are: CRLF between lines, none after the last, each value XML-escaped.
/// </summary>
public static class RegistryEnvelope
{
    /// <summary>The operation's name, also the last part of the SOAPAction.</summary>
    public const string Operation = "TCKimlikNoDogrula";

    /// <summary>The envelope for the four values, under the service's namespace.</summary>
    public static string Build(string serviceNamespace, string identity, string name, string surname, string year) => string.Join(
        "\r\n",
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>",
        "            <soap:Envelope xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\" xmlns:soap=\"http://schemas.xmlsoap.org/soap/envelope/\">",
        "                <soap:Body>",
        $"                    <{Operation} xmlns=\"{Escape(serviceNamespace)}\">",
        $"                        <TCKimlikNo>{Escape(identity)}</TCKimlikNo>",
        $"                        <Ad>{Escape(name)}</Ad>",
        $"                        <Soyad>{Escape(surname)}</Soyad>",
        $"                        <DogumYili>{Escape(year)}</DogumYili>",
        $"                    </{Operation}>",
        "                </soap:Body>",
        "            </soap:Envelope>");

    /// <summary>The five XML escapes: ampersand, less-than, greater-than, quote and apostrophe.</summary>
    public static string Escape(string value) => SecurityElement.Escape(value) ?? "";
}
