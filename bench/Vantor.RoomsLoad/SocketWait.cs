using System.Buffers.Binary;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using LiteNetLib;

namespace Vantor.RoomsLoad;

/// <summary>
/// One driver thread's wait on its players' sockets: an epoll set (level-triggered, so a socket the player did not
/// drain is reported again), waited on until a socket is readable or a time given by the caller passes.
/// </summary>
internal sealed class SocketWait : IDisposable
{
    private const uint EpollIn = 0x001;
    private const int EpollCtlAdd = 1;
    private const int EpollCloexec = 0x80000;
    private const int Eintr = 4;
    private const int Enosys = 38;
    private const int ClockMonotonic = 1;

    private static readonly FieldInfo SocketField = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("This LiteNetLib version keeps no _udpSocketv4: the driver cannot wait on its sockets.");

    // struct epoll_event is packed on x86-64 (12 bytes); elsewhere its 64-bit data is aligned (16).
    private static readonly int Stride = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 12 : 16;
    private static readonly int DataAt = Stride == 12 ? 4 : 8;

    // epoll_pwait2 takes the timeout in nanoseconds; without it (glibc before 2.35, kernel before 5.11) whole
    // milliseconds, rounded up so that nobody is stepped early.
    private static bool noPwait2;

    private readonly int epoll;
    private readonly byte[] events;
    private readonly byte[] control;
    private int ready;

    public SocketWait(int capacity)
    {
        epoll = EpollCreate1(EpollCloexec);
        if (epoll < 0)
        {
            throw new InvalidOperationException($"epoll_create1 failed (errno {Marshal.GetLastPInvokeError()})");
        }
        events = new byte[Stride * Math.Max(1, capacity)];
        control = new byte[Stride];
    }

    /// <summary>The socket of a started manager (-1 before), for <see cref="Watch"/>.</summary>
    public static int FdOf(NetManager net) =>
        net.IsRunning && SocketField.GetValue(net) is Socket socket ? (int)socket.Handle : -1;

    /// <summary>Reports <paramref name="fd"/> as player <paramref name="index"/> whenever it has datagrams waiting.</summary>
    public void Watch(int index, int fd)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(control, EpollIn);
        BinaryPrimitives.WriteInt64LittleEndian(control.AsSpan(DataAt), index);
        if (EpollCtl(epoll, EpollCtlAdd, fd, control) < 0)
        {
            throw new InvalidOperationException($"epoll_ctl on socket {fd} failed (errno {Marshal.GetLastPInvokeError()})");
        }
    }

    /// <summary>
    /// Waits until a watched socket is readable or <paramref name="timeoutSeconds"/> passed (0: just looks); then
    /// <see cref="Count"/> and <see cref="IndexAt"/> name the readable ones.
    /// </summary>
    public void Wait(double timeoutSeconds)
    {
        var timeout = Math.Max(0, timeoutSeconds);
        var max = events.Length / Stride;
        var n = -1;
        if (!noPwait2)
        {
            var spec = TimeSpec.Of(timeout);
            try
            {
                n = EpollPwait2(epoll, events, max, ref spec, IntPtr.Zero);
                noPwait2 = n < 0 && Marshal.GetLastPInvokeError() == Enosys;
            }
            catch (EntryPointNotFoundException)
            {
                noPwait2 = true;
            }
        }
        if (noPwait2)
        {
            n = EpollWait(epoll, events, max, (int)Math.Ceiling(timeout * 1000));
        }
        if (n < 0)
        {
            // A signal (the runtime suspends threads with them) ends the wait early: nothing is known to be readable.
            var errno = Marshal.GetLastPInvokeError();
            if (errno != Eintr)
            {
                throw new InvalidOperationException($"epoll_wait failed (errno {errno})");
            }
            n = 0;
        }
        ready = n;
    }

    /// <summary>How many sockets the last <see cref="Wait"/> found readable.</summary>
    public int Count => ready;

    /// <summary>The player index of the <paramref name="i"/>th readable socket.</summary>
    public int IndexAt(int i) => (int)BinaryPrimitives.ReadInt64LittleEndian(events.AsSpan(i * Stride + DataAt));

    /// <summary>Sleeps <paramref name="seconds"/> (to the microsecond, unlike a thread sleep), sockets or not.</summary>
    public static void Pause(double seconds)
    {
        if (seconds <= 0)
        {
            return;
        }
        var spec = TimeSpec.Of(seconds);
        // A signal ends it early: the turn comes a little sooner, which is harmless.
        ClockNanosleep(ClockMonotonic, 0, ref spec, IntPtr.Zero);
    }

    public void Dispose() => Close(epoll);

    [DllImport("libc", EntryPoint = "epoll_create1", SetLastError = true)]
    private static extern int EpollCreate1(int flags);

    [DllImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    private static extern int EpollCtl(int epfd, int op, int fd, byte[] ev);

    [DllImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    private static extern int EpollWait(int epfd, [Out] byte[] events, int maxEvents, int timeoutMs);

    [DllImport("libc", EntryPoint = "epoll_pwait2", SetLastError = true)]
    private static extern int EpollPwait2(int epfd, [Out] byte[] events, int maxEvents, ref TimeSpec timeout, IntPtr sigmask);

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int ClockNanosleep(int clock, int flags, ref TimeSpec request, IntPtr remain);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;

        public static TimeSpec Of(double seconds)
        {
            var ns = (long)(seconds * 1e9);
            return new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
        }
    }
}
