using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantor.Platform.Raylib;

/// <summary>
/// raylib's own messages go to the game's log instead of straight to standard output: warnings and errors, one
/// line each, marked "[raylib]"; its information lines (every texture, shader and buffer it makes) stay out.
/// </summary>
public static unsafe class RaylibTrace
{
    /// <summary>Sends raylib's messages to <see cref="Log"/> from now on (the setting is raylib's, for the whole process).</summary>
    public static void Route()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Runs <paramref name="action"/> with raylib's warnings held back (errors still come through), for a
    /// step whose failure the caller reports in its own words.</summary>
    public static void WithoutWarnings(Action action)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { action(); }
        finally { Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args).TrimEnd();
            var line = "[raylib] " + message;
            if (level >= (int)TraceLogLevel.Error) Log.Error(line);
            else if (level == (int)TraceLogLevel.Warning) Log.Warning(line);
            else Log.Info(line);
        }
        catch (Exception) { }
    }
}
