using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Pebblegrove.Game.Services;

/// <summary>What the online test needs to know about one network interface.</summary>
public readonly record struct InterfaceFacts(
    NetworkInterfaceType Type,
    OperationalStatus Status,
    bool HasRoutableAddress
);

/// <summary>
/// Answers whether the machine could reach the internet: some interface other than loopback is
/// up and has an address that is not loopback or link-local. It cannot see a dead router, as a
/// phone's own reachability flag cannot either.
/// </summary>
public static class NetworkProbe
{
    public static bool HasUsableInterface() => AnyUsable(ReadInterfaces());

    public static bool AnyUsable(IEnumerable<InterfaceFacts> interfaces) =>
        interfaces.Any(i =>
            i.Status == OperationalStatus.Up
            && i.Type != NetworkInterfaceType.Loopback
            && i.HasRoutableAddress
        );

    private static List<InterfaceFacts> ReadInterfaces()
    {
        var list = new List<InterfaceFacts>();
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                var routable = false;
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                {
                    var ip = a.Address;
                    if (System.Net.IPAddress.IsLoopback(ip))
                        continue;
                    if (
                        ip.AddressFamily == AddressFamily.InterNetworkV6
                        && (ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal)
                    )
                        continue;
                    // 169.254.x.x: no network handed out an address.
                    if (
                        ip.AddressFamily == AddressFamily.InterNetwork
                        && ip.GetAddressBytes() is [169, 254, _, _]
                    )
                        continue;
                    routable = true;
                    break;
                }
                list.Add(
                    new InterfaceFacts(ni.NetworkInterfaceType, ni.OperationalStatus, routable)
                );
            }
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return list;
    }
}
