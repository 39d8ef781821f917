using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Slingsong.Engine.Platform;

/// <summary>
/// Whether the internet can be reached right now: a network interface other
/// than loopback is up, and a connection to a host's https port opens within a
/// short time-out. The probe costs at most <see cref="Timeout"/> of the calling thread.
/// </summary>
public class NetworkReachability
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1.5);

    /// <summary>True when <paramref name="host"/> answers on port 443 within the time-out.</summary>
    public virtual bool IsReachable(string host)
    {
        if (!HasInterface()) return false;
        try
        {
            using var client = new TcpClient();
            using var cancel = new CancellationTokenSource(Timeout);
            client.ConnectAsync(host, 443, cancel.Token).AsTask().Wait(cancel.Token);
            return client.Connected;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool HasInterface()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
