/*
 * Relays UDP datagrams between one client and a server on loopback while losing and delaying some
 * of them. Two pump threads each block on one socket, count what arrives, roll for loss and queue
 * the survivors with a due time. A third thread takes them from the queue when due and sends them
 * out of the opposite socket. The queue object is also the lock for the random generator, the
 * counters' updates and the client's address. Threads start in the constructor and run until
 * Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vantor.Testing;

/// <summary>
/// A UDP proxy on 127.0.0.1 for one client: each datagram, either way, is dropped with a given chance or delivered
/// after a fixed delay. Seeded, so a run drops the same share every time. It counts what it carries each way, which
/// also makes it a meter of a client's traffic (with no loss and no delay).
/// </summary>
internal sealed class LossyUdpProxy : IDisposable
{
    private readonly UdpClient clientSide = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient serverSide = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint server;
    private readonly double lossChance;
    private readonly TimeSpan delay;
    private readonly Random random;
    /// <summary>
    /// Ordered by due time in Stopwatch ticks, so the head is the next datagram to send.
    /// </summary>
    private readonly PriorityQueue<(UdpClient Via, byte[] Data, IPEndPoint To), long> pending = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly CancellationTokenSource stop = new();
    private readonly List<Thread> threads = new();
    /// <summary>
    /// Learned from the sender of the latest client datagram; null until one arrives.
    /// </summary>
    private IPEndPoint? client;

    public LossyUdpProxy(int serverPort, double lossChance, TimeSpan delay, int seed = 42)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        this.lossChance = lossChance;
        this.delay = delay;
        random = new Random(seed);
        // The threads read the fields set above, so they start last.
        Start(() => Pump(clientSide, fromClient: true));
        Start(() => Pump(serverSide, fromClient: false));
        Start(Deliver);
    }

    public int Port => ((IPEndPoint)clientSide.Client.LocalEndPoint!).Port;

    public int Dropped { get; private set; }

    public int Forwarded { get; private set; }

    /// <summary>Bytes of the datagrams that reached the proxy from the client (dropped ones included).</summary>
    public long BytesFromClient { get; private set; }

    /// <summary>Bytes of the datagrams that reached the proxy from the server (dropped ones included).</summary>
    public long BytesFromServer { get; private set; }

    public void Dispose()
    {
        // Cancelling comes before closing the sockets: the pumps' blocked receives then fail with
        // the stop flag already set and return instead of retrying.
        stop.Cancel();
        clientSide.Dispose();
        serverSide.Dispose();
        lock (pending)
        {
            Monitor.PulseAll(pending);
        }
        // Joined outside the lock, because the delivery thread must retake it to leave its wait.
        foreach (var t in threads)
        {
            t.Join();
        }
    }

    private void Start(Action body)
    {
        var t = new Thread(() => body()) { IsBackground = true };
        threads.Add(t);
        t.Start();
    }

    private void Pump(UdpClient socket, bool fromClient)
    {
        var any = new IPEndPoint(IPAddress.Any, 0);
        while (!stop.IsCancellationRequested)
        {
            byte[] data;
            try
            {
                data = socket.Receive(ref any);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // A socket error during normal running loses only that receive; the loop goes on.
                if (stop.IsCancellationRequested)
                {
                    return;
                }
                continue;
            }
            lock (pending)
            {
                if (fromClient)
                {
                    client = any;
                    BytesFromClient += data.Length;
                }
                else
                {
                    BytesFromServer += data.Length;
                }
                // NextDouble lies in [0, 1), so a chance of 0 drops nothing and 1 drops
                // everything.
                if (random.NextDouble() < lossChance)
                {
                    Dropped++;
                    continue;
                }
                var to = fromClient ? server : client;
                // A server datagram that arrives before any client is known has no destination:
                // its bytes count, but it is neither Dropped nor Forwarded.
                if (to is null)
                {
                    continue;
                }
                // A 0.05 s delay at 10,000,000 ticks per second is due 500,000 ticks from now.
                pending.Enqueue((fromClient ? serverSide : clientSide, data, to), clock.ElapsedTicks + (long)(delay.TotalSeconds * Stopwatch.Frequency));
                Monitor.Pulse(pending);
            }
        }
    }

    private void Deliver()
    {
        while (!stop.IsCancellationRequested)
        {
            (UdpClient Via, byte[] Data, IPEndPoint To) item;
            lock (pending)
            {
                if (!pending.TryPeek(out item, out var due))
                {
                    Monitor.Wait(pending, 50);
                    continue;
                }
                var wait = due - clock.ElapsedTicks;
                if (wait > 0)
                {
                    // Waiting releases the lock, so pumps can enqueue meanwhile. A pulse may end
                    // the wait early, hence the fresh peek.
                    Monitor.Wait(pending, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                    continue;
                }
                pending.Dequeue();
                Forwarded++;
            }
            try
            {
                // Sent outside the lock so that a send does not hold up the pumps.
                item.Via.Send(item.Data, item.Data.Length, item.To);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
