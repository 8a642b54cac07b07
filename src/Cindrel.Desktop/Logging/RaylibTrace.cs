using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cindrel.Desktop.Logging;

/// <summary>
/// Routes raylib's own messages into the debug log instead of its default printf: its info and
/// debug lines to the log file only, its warnings and errors to the terminal as well.
/// </summary>
internal static unsafe class RaylibTrace
{
    private static DebugLog? target;

    public static void Install(DebugLog log)
    {
        target = log;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Raylib_cs.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var line = $"raylib {Name((TraceLogLevel)level)}: {message}";
            if ((TraceLogLevel)level >= TraceLogLevel.Warning)
            {
                target?.Write(line);
            }
            else
            {
                target?.WriteQuietly(line);
            }
        }
        catch (Exception)
        {
            // An exception must never unwind into raylib's C code.
        }
    }

    private static string Name(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Debug => "debug",
        TraceLogLevel.Info => "info",
        TraceLogLevel.Warning => "warning",
        TraceLogLevel.Error => "error",
        TraceLogLevel.Fatal => "fatal",
        _ => "trace",
    };
}
