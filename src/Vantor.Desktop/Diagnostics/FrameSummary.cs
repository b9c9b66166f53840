namespace Vantor.Desktop.Diagnostics;

/// <summary>
/// Frame-time figures of a run, in seconds, and the mean frame rate over the same frames; <paramref name="Skipped"/>
/// warm-up frames before them were left out.
/// </summary>
internal readonly record struct FrameSummary(int Frames, float Median, float P99, float Worst, double FramesPerSecond, int Skipped);
