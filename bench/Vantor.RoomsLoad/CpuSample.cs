using System.Diagnostics;
using System.Globalization;

namespace Vantor.RoomsLoad;

/// <summary>
/// The driver process's CPU time and the machine's (the "cpu" line of /proc/stat: user nice system idle iowait irq
/// softirq steal, in ticks), at one moment; two of them give the shares over a window.
/// </summary>
internal readonly record struct CpuSample(double At, double UserSeconds, double SystemSeconds, long MachineBusy, long MachineSteal, long MachineTotal)
{
    public static CpuSample Take()
    {
        var at = Clock.Now();
        using var self = Process.GetCurrentProcess();
        var (busy, steal, total) = (0L, 0L, 0L);
        if (File.Exists("/proc/stat"))
        {
            using var reader = new StreamReader("/proc/stat");
            var line = reader.ReadLine() ?? "";
            var v = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Take(8).Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            if (line.StartsWith("cpu ", StringComparison.Ordinal) && v.Length == 8)
            {
                // Guest time is inside user already; idle and iowait are the idle part.
                (busy, steal, total) = (v[0] + v[1] + v[2] + v[5] + v[6], v[7], v.Sum());
            }
        }
        return new CpuSample(at, self.UserProcessorTime.TotalSeconds, self.PrivilegedProcessorTime.TotalSeconds, busy, steal, total);
    }

    /// <summary>Driver CPU in per cent of one core (user, system) and the machine's busy and steal shares in per cent of all its cores.</summary>
    public static (double User, double System, double Busy, double Steal) Between(CpuSample a, CpuSample b)
    {
        var seconds = Math.Max(1e-9, b.At - a.At);
        var total = b.MachineTotal - a.MachineTotal;
        return (
            (b.UserSeconds - a.UserSeconds) / seconds * 100,
            (b.SystemSeconds - a.SystemSeconds) / seconds * 100,
            total > 0 ? (b.MachineBusy - a.MachineBusy) * 100.0 / total : double.NaN,
            total > 0 ? (b.MachineSteal - a.MachineSteal) * 100.0 / total : double.NaN);
    }
}
