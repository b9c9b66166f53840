/*
 * Draws a panel with a line of figures and a bar graph from the rolling window of FrameStats, and
 * does nothing while Visible is false. The host flips Visible and calls Draw last in its frame, so
 * the panel lies on top.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vantor.Desktop.Fonts;

namespace Vantor.Desktop.Diagnostics;

/// <summary>F3: frame rate, median and 99th-percentile frame time, and a graph of the recent frames.</summary>
internal sealed class FrameTimeOverlay
{
    private const int GraphHeight = 60;
    private const float GraphScaleMs = 50f;
    private static readonly Color Panel = new(0, 0, 0, 170);
    private static readonly Color Budget = new(80, 200, 120, 255);
    private static readonly Color Slow = new(230, 90, 70, 255);

    public bool Visible { get; set; }

    public void Draw(FrameStats stats, FontSet font, int drawCalls)
    {
        if (!Visible)
        {
            return;
        }
        int samples = stats.WindowCount;
        // Each percentile copies and sorts the window, a cost paid only while the overlay shows.
        // The frame rate derives from the median, so one long frame barely moves it; with no
        // samples both are 0.
        float median = stats.WindowPercentile(50) * 1000f;
        float p99 = stats.WindowPercentile(99) * 1000f;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{(median > 0 ? 1000f / median : 0f):0} fps   median {median:0.0} ms   p99 {p99:0.0} ms   draws {drawCalls}");
        const float Size = 18f;
        Vector2 textSize = font.Measure(line, Size);
        int width = Math.Max((int)textSize.X + 16, samples * 2 + 16);
        Raylib.DrawRectangle(8, 8, width, GraphHeight + (int)textSize.Y + 20, Panel);
        font.Draw(line, new Vector2(16, 12), Size, Color.White);
        int baseY = 16 + (int)textSize.Y + GraphHeight;
        // A line at 60 fps; bars above it missed that budget.
        int budgetY = baseY - (int)(GraphHeight * (1000f / 60f) / GraphScaleMs);
        Raylib.DrawLine(16, budgetY, 16 + samples * 2, budgetY, Color.Gray);
        for (int i = 0; i < samples; i++)
        {
            // Recent(0) is the newest sample, so counting down puts the oldest at the left.
            float ms = stats.Recent(samples - 1 - i) * 1000f;
            // Bars stay 1 to 60 pixels high; 100 ms would need 120 and is cut to 60.
            int h = Math.Clamp((int)(GraphHeight * ms / GraphScaleMs), 1, GraphHeight);
            Raylib.DrawRectangle(16 + i * 2, baseY - h, 2, h, ms > 1000f / 60f + 0.5f ? Slow : Budget);
        }
    }
}
