namespace Vantor.Rooms.Client;

/// <summary>
/// The client's estimate of the server's clock: the offset from the local clock taken from the round trip with the
/// shortest time among the last few, so a slow answer never spoils it. Reads never run backwards.
/// </summary>
internal sealed class SharedClock
{
    private const int Samples = 8;
    private readonly Func<double> localClock;
    private readonly (double Rtt, double Offset)[] samples = new (double, double)[Samples];
    private int sampleCount;
    private int sampleNext;
    private double offset;
    private bool started;
    private double lastRead;
    private double nextSync;
    private int requests;

    public SharedClock(Func<double> localClock)
    {
        this.localClock = localClock;
    }

    /// <summary>The local clock in seconds, the base of every estimate.</summary>
    public double Local => localClock();

    /// <summary>The shared clock in seconds; 0 before the first welcome.</summary>
    public double Now
    {
        get
        {
            if (!started)
            {
                return 0;
            }
            // Never runs backwards when a better estimate comes in.
            var t = localClock() + offset;
            if (t > lastRead)
            {
                lastRead = t;
            }
            return lastRead;
        }
    }

    /// <summary>Round-trip time of the best recent sample, in seconds (0 before the first).</summary>
    public double RoundTrip => sampleCount == 0 ? 0 : Best().Rtt;

    /// <summary>Forgets the samples of the last connection; the clock keeps running from its last estimate.</summary>
    public void Reset()
    {
        sampleCount = 0;
        sampleNext = 0;
        requests = 0;
        nextSync = 0;
    }

    /// <summary>A first estimate from the server's time in its welcome, until round trips give better ones.</summary>
    public void Start(double serverTime)
    {
        var first = serverTime - localClock();
        if (!started || sampleCount == 0)
        {
            offset = first;
        }
        started = true;
        nextSync = 0;
    }

    /// <summary>Local time of the next sample's request.</summary>
    public double NextSync => nextSync;

    /// <summary>Whether a time request is due; if so the next one is scheduled (often at first, then every few seconds).</summary>
    public bool TakeSyncDue(double now)
    {
        if (now < nextSync)
        {
            return false;
        }
        requests++;
        nextSync = now + (requests < 5 ? 0.2 : 3.0);
        return true;
    }

    /// <summary>Takes one answer: the local time the request was sent and the server's time in the answer.</summary>
    public void AddSample(double sentLocal, double serverTime)
    {
        var now = localClock();
        var rtt = now - sentLocal;
        if (rtt < 0 || rtt > 10)
        {
            return;
        }
        samples[sampleNext] = (rtt, serverTime + rtt / 2 - now);
        sampleNext = (sampleNext + 1) % Samples;
        sampleCount = Math.Min(sampleCount + 1, Samples);
        offset = Best().Offset;
    }

    private (double Rtt, double Offset) Best()
    {
        var best = samples[0];
        for (var i = 1; i < sampleCount; i++)
        {
            if (samples[i].Rtt < best.Rtt)
            {
                best = samples[i];
            }
        }
        return best;
    }
}
