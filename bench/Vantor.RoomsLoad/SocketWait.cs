using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using LiteNetLib;

namespace Vantor.RoomsLoad;

/// <summary>
/// One driver thread's look at its players' sockets: a single poll(2) over all of them tells which have datagrams
/// waiting, so the players with nothing to read skip their socket calls (two per player and turn otherwise).
/// </summary>
internal sealed class SocketWait
{
    private const short PollIn = 0x001;

    private static readonly FieldInfo SocketField = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("This LiteNetLib version keeps no _udpSocketv4: the driver cannot wait on its sockets.");

    private readonly PollFd[] fds;

    public SocketWait(int count)
    {
        fds = new PollFd[count];
        for (var i = 0; i < count; i++)
        {
            fds[i].Fd = -1;
        }
    }

    /// <summary>The socket of a started manager (-1 before), for <see cref="Watch"/>.</summary>
    public static int FdOf(NetManager net) =>
        net.IsRunning && SocketField.GetValue(net) is Socket socket ? (int)socket.Handle : -1;

    /// <summary>Watches player <paramref name="index"/>'s socket from the next look on (until then it always reads).</summary>
    public void Watch(int index, int fd)
    {
        fds[index].Fd = fd;
        fds[index].Events = PollIn;
        fds[index].Revents = 0;
    }

    public bool Watched(int index) => fds[index].Fd >= 0;

    /// <summary>Whether player <paramref name="index"/> may have something to read (always, while not watched).</summary>
    public bool MayRead(int index) => fds[index].Fd < 0 || fds[index].Revents != 0;

    /// <summary>Finds which watched sockets are readable now.</summary>
    public void Look()
    {
        if (Poll(fds, (nuint)fds.Length, 0) < 0)
        {
            // Nothing known: everyone reads.
            for (var i = 0; i < fds.Length; i++)
            {
                fds[i].Revents = PollIn;
            }
        }
    }

    [DllImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static extern int Poll([In, Out] PollFd[] fds, nuint count, int timeoutMs);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }
}
