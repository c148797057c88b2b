using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;

namespace TessaroServer.Protocol;

/// <summary>The address a request came from, as the limits per client count it.</summary>
public static class ClientAddress
{
    /// <summary>
    /// The client's address (behind a configured proxy, the forwarded one): an IPv4 address whole, an IPv6 address by
    /// its first 64 bits, since one subscriber commonly holds a whole /64 and could otherwise take a new address per
    /// request.
    /// </summary>
    public static string Of(HttpContext http) => Key(http.Connection.RemoteIpAddress);

    public static string Key(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
