using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop;

/// <summary>Routes raylib's own warnings and errors into the engine log instead of stdout.</summary>
internal static unsafe class RaylibLog
{
    private static Logger? target;

    /// <summary>While set, raylib's messages are dropped (a probe that is expected to fail reports once itself).</summary>
    public static bool Muted { get; set; }

    public static void Attach(Logger logger)
    {
        target = logger;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Receive);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Receive(int level, sbyte* text, sbyte* args)
    {
        if (Muted || target is null || level < (int)TraceLogLevel.Warning)
        {
            return;
        }
        string message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
        if (level >= (int)TraceLogLevel.Error)
        {
            target.Error(message);
        }
        else
        {
            target.Warning(message);
        }
    }
}
