namespace Vantor.Desktop.Diagnostics;

/// <summary>
/// Frame times of a run: a rolling window for the overlay and, for runs with a closing summary, every sample
/// (an open-ended session keeps only the window).
/// </summary>
internal sealed class FrameStats
{
    private readonly float[] window;
    private readonly List<float>? all;
    private int next;

    public FrameStats(int windowLength = 240, bool keepAll = true)
    {
        window = new float[windowLength];
        all = keepAll ? new List<float>() : null;
    }

    /// <summary>Frames recorded so far.</summary>
    public int Count { get; private set; }

    /// <summary>Number of samples in the rolling window.</summary>
    public int WindowCount => Math.Min(Count, window.Length);

    public void Add(float seconds)
    {
        window[next] = seconds;
        next = (next + 1) % window.Length;
        all?.Add(seconds);
        Count++;
    }

    /// <summary>The i-th newest sample of the window (0 = newest).</summary>
    public float Recent(int i) => window[((next - 1 - i) % window.Length + window.Length) % window.Length];

    /// <summary>Percentile (0..100) of the rolling window, in seconds.</summary>
    public float WindowPercentile(double percent) => Percentile(Enumerable.Range(0, WindowCount).Select(Recent), percent);

    /// <summary>
    /// Summary of every sample after the first <paramref name="warmUp"/> (start-up frames are not typical), or of every
    /// sample when that would leave fewer than it drops: a short run's figures then include its start-up.
    /// </summary>
    public FrameSummary Summarise(int warmUp)
    {
        List<float> kept = all ?? Enumerable.Range(0, WindowCount).Select(Recent).Reverse().ToList();
        int skip = kept.Count >= 2 * warmUp ? warmUp : 0;
        float[] sorted = kept.Skip(skip).ToArray();
        if (sorted.Length == 0)
        {
            return new FrameSummary(0, 0, 0, 0, 0, 0);
        }
        double total = sorted.Sum(s => (double)s);
        return new FrameSummary(sorted.Length, Percentile(sorted, 50), Percentile(sorted, 99), sorted.Max(), total > 0 ? sorted.Length / total : 0, skip);
    }

    /// <summary>Nearest-rank percentile; 0 for no samples.</summary>
    public static float Percentile(IEnumerable<float> samples, double percent)
    {
        float[] sorted = samples.ToArray();
        if (sorted.Length == 0)
        {
            return 0f;
        }
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
