/*
 * Estimates the server's clock as the local clock plus an offset. StartClock sets a first rough
 * offset, SyncClockIfDue sends timed requests, and OnTimeResponse turns each answer into a sample
 * in a small ring. The sample with the shortest round trip supplies the offset, as it leaves the
 * least room for uneven delays.
 */
using Vantor.Rooms.Protocol;

namespace Vantor.Rooms;

public sealed partial class RoomClient
{
    private const int ClockSamples = 8;
    private readonly (double Rtt, double Offset)[] clockSamples = new (double, double)[ClockSamples];
    private int clockSampleCount;
    private int clockSampleNext;
    private double clockOffset;
    private bool clockStarted;
    private double lastServerTime;
    private double nextClockSync;
    private int clockRequests;

    /// <summary>The shared clock in seconds (the server's clock, estimated from round trips); 0 before the first connect.</summary>
    public double ServerTime
    {
        get
        {
            if (!clockStarted)
            {
                return 0;
            }
            // Never runs backwards when a better estimate comes in.
            var t = localClock() + clockOffset;
            // Reading has a side effect: the highest value returned is remembered, and the clock
            // stands still until a lowered estimate catches up with it.
            if (t > lastServerTime)
            {
                lastServerTime = t;
            }
            return lastServerTime;
        }
    }

    /// <summary>Round-trip time of the best recent clock sample, in seconds (0 before the first).</summary>
    internal double ClockRoundTrip => clockSampleCount == 0 ? 0 : BestSample().Rtt;

    /// <summary>
    /// Empties the ring but keeps the offset and the last time returned, so ServerTime still can't
    /// go back.
    /// </summary>
    private void ResetClock()
    {
        clockSampleCount = 0;
        clockSampleNext = 0;
        clockRequests = 0;
        nextClockSync = 0;
    }

    private void StartClock(double serverTime)
    {
        var offset = serverTime - localClock();
        // This offset ignores travel time, so it is used only while no measured sample exists.
        if (!clockStarted || clockSampleCount == 0)
        {
            clockOffset = offset;
        }
        clockStarted = true;
        nextClockSync = 0;
    }

    /// <summary>Asks the server for its time, often at first, then every few seconds.</summary>
    private void SyncClockIfDue(double now)
    {
        if (!IsConnected || now < nextClockSync)
        {
            return;
        }
        clockRequests++;
        // The first four requests are followed by a 0.2 second wait, later ones by 3 seconds.
        nextClockSync = now + (clockRequests < 5 ? 0.2 : 3.0);
        var w = Begin(MessageType.TimeRequest);
        // The answer brings this value back as the send time, so now must come from localClock for
        // the round trip to be right.
        w.WriteDouble(now);
        transport.Send(w.Span, reliable: false);
        transport.Flush();
    }

    private void OnTimeResponse(ReadOnlySpan<byte> data)
    {
        try
        {
            var r = new WireReader(data);
            r.ReadByte();
            var sent = r.ReadDouble();
            var serverTime = r.ReadDouble();
            r.ExpectEnd();
            var now = localClock();
            var rtt = now - sent;
            if (rtt < 0 || rtt > 10)
            {
                return;
            }
            // Assumes the answer took half the round trip. Sent at 10.0, received at 10.1 with
            // server time 50.0: the round trip is 0.1 and the offset 50.0 + 0.05 - 10.1 = 39.95.
            clockSamples[clockSampleNext] = (rtt, serverTime + rtt / 2 - now);
            clockSampleNext = (clockSampleNext + 1) % ClockSamples;
            clockSampleCount = Math.Min(clockSampleCount + 1, ClockSamples);
            clockOffset = BestSample().Offset;
        }
        catch (WireFormatException e)
        {
            Warn("dropped an unreadable time response: " + e.Message);
        }
    }

    /// <summary>
    /// Needs at least one sample. The ring fills from index 0, so the first clockSampleCount
    /// entries are the valid ones.
    /// </summary>
    private (double Rtt, double Offset) BestSample()
    {
        var best = clockSamples[0];
        for (var i = 1; i < clockSampleCount; i++)
        {
            if (clockSamples[i].Rtt < best.Rtt)
            {
                best = clockSamples[i];
            }
        }
        return best;
    }
}
