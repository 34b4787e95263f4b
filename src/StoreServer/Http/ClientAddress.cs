using System.Net;
using System.Net.Sockets;

namespace Tallora.StoreServer.Http;

/// <summary>The client a request counts against in the limits: its IPv4 address, or the /64 network of an IPv6 address.</summary>
internal static class ClientAddress
{
    /// <summary>
    /// The key of the request's client. Behind a trusted proxy this is the address the proxy forwarded. An IPv6 client
    /// counts by its /64, since one machine usually holds a whole /64 and could otherwise change address for every try.
    /// </summary>
    public static string Key(HttpContext http) => Key(http.Connection.RemoteIpAddress) ?? "unknown";

    /// <summary>The key of <paramref name="address"/> (null when there is none): an IPv4 address as it is, an IPv6 one by its /64.</summary>
    public static string? Key(IPAddress? address)
    {
        if (address is null)
        {
            return null;
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6 || IPAddress.IsLoopback(address))
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
