namespace Vantor.RoomsLoad;

/// <summary>Latencies in 10 µs buckets up to 2 s (the last bucket holds everything slower). One per driver thread.</summary>
internal sealed class LatencyHistogram
{
    private const double BucketSeconds = 10e-6;
    private readonly long[] buckets = new long[200_001];

    public long Count { get; private set; }

    public double Max { get; private set; }

    public void Add(double seconds)
    {
        var i = (long)(Math.Max(0, seconds) / BucketSeconds);
        buckets[Math.Min(i, buckets.Length - 1)]++;
        Count++;
        Max = Math.Max(Max, seconds);
    }

    public void AddAll(LatencyHistogram other)
    {
        for (var i = 0; i < buckets.Length; i++)
        {
            buckets[i] += other.buckets[i];
        }
        Count += other.Count;
        Max = Math.Max(Max, other.Max);
    }

    /// <summary>The latency below which the fraction <paramref name="q"/> of samples fall, in milliseconds.</summary>
    public double PercentileMs(double q)
    {
        if (Count == 0)
        {
            return double.NaN;
        }
        var rank = (long)Math.Ceiling(q * Count);
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank)
            {
                return (i + 1) * BucketSeconds * 1000;
            }
        }
        return Max * 1000;
    }
}
