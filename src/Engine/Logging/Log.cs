namespace ClinicRounds.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The debug log: a bounded ring of recent lines that tests read, a size-capped log file in the user's data
/// directory written in batches, and the console (warnings and errors; every line with <see cref="EchoInfoToConsole"/>).
/// Lines the game writes are part of its behaviour, so messages go out exactly as given, every time; only
/// <see cref="Exception"/> and <see cref="Repeating"/> fold a recurring fault into one line and a count.
/// Writing a message that exists already (a literal, say) allocates nothing.
/// </summary>
public static class Log
{
    /// <summary>Lines kept in memory.</summary>
    public const int RingCapacity = 8192;

    /// <summary>Size at which the log file is rotated.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    /// <summary>A fault that keeps recurring has its count written at most this often.</summary>
    internal const long RepeatReportMs = 60_000;

    static readonly object Gate = new();

    /// <summary>The recent lines and the repeating faults seen, of the process or of one test.</summary>
    sealed class Capture
    {
        public readonly LogRing Ring = new(RingCapacity);
        public readonly RepeatFilter Repeats = new(RepeatReportMs);
    }

    static readonly Capture ProcessCapture = new();
    // A test that calls ClearCapture reads only its own lines (and those of the threads and tasks it starts),
    // so tests running side by side do not see or fold each other's.
    static readonly AsyncLocal<Capture?> s_testCapture = new();

    static Capture Current => s_testCapture.Value ?? ProcessCapture;
    static LogRing Ring => Current.Ring;
    static RepeatFilter Repeats => Current.Repeats;
    static LogFileSink? s_file;
    static bool s_exitHooked;

    /// <summary>Write warnings and errors to the console too (off in tests to keep their output readable).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Write every line to the console, not only warnings and errors ("--verbose").</summary>
    public static bool EchoInfoToConsole { get; set; }

    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// An exception caught at <paramref name="where"/>, with its stack, the first time; the same exception type
    /// and message at the same place again is only counted (see <see cref="Repeating"/>).
    /// </summary>
    public static void Exception(Exception e, string where)
    {
        bool first;
        string? summary;
        lock (Gate) first = Repeats.FirstSighting(LogLevel.Error, where, e.GetType(), e.Message, Environment.TickCount64, out summary);
        if (summary != null) Write(LogLevel.Error, summary);
        if (first) Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>
    /// For a fault that may recur every frame: the first time the line is written; later identical lines are
    /// counted, and the count is written once a minute while it keeps coming and at <see cref="Flush"/>.
    /// </summary>
    public static void Repeating(LogLevel level, string message)
    {
        bool first;
        string? summary;
        lock (Gate) first = Repeats.FirstSighting(level, null, null, message, Environment.TickCount64, out summary);
        if (summary != null) Write(level, summary);
        if (first) Write(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            Ring.Add(entry);
            if (s_file != null && !s_file.Write(level, message))
            {
                Console.Error.WriteLine($"warning: the log file {s_file.Path} can no longer be written; the log goes on in memory only");
                s_file = null;
            }
        }
        if (EchoToConsole && (level != LogLevel.Info || EchoInfoToConsole))
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.Write(LogFileSink.Prefix(level));
            w.WriteLine(message);
        }
        Written?.Invoke(entry);
    }

    /// <summary>
    /// Also write every line to this file, started fresh each run (the previous run's is kept as "NAME.1") and
    /// rotated when it passes <paramref name="maxBytes"/>.
    /// </summary>
    public static void OpenFile(string path, long maxBytes = DefaultMaxFileBytes)
    {
        lock (Gate)
        {
            s_file?.Dispose();
            s_file = LogFileSink.Open(path, maxBytes, out var error);
            if (s_file == null) Console.Error.WriteLine($"warning: cannot open log file {path}: {error}");
            if (!s_exitHooked)
            {
                // A crash or an exit that skips CloseFile still writes what was batched.
                s_exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
                AppDomain.CurrentDomain.UnhandledException += (_, _) => Flush();
            }
        }
    }

    /// <summary>Writes the counts of repeating faults not yet reported, and pushes batched lines to the file.</summary>
    public static void Flush()
    {
        var pending = new List<(LogLevel Level, string Line)>();
        lock (Gate) Repeats.TakePending(Environment.TickCount64, pending);
        foreach (var (level, line) in pending) Write(level, line);
        lock (Gate) s_file?.Flush();
    }

    public static void CloseFile()
    {
        Flush();
        lock (Gate) { s_file?.Dispose(); s_file = null; }
    }

    /// <summary>A copy of the recent lines, oldest first.</summary>
    public static LogEntry[] Snapshot() { lock (Gate) return Ring.ToArray(); }

    public static string[] Messages() { lock (Gate) return Array.ConvertAll(Ring.ToArray(), e => e.Message); }

    /// <summary>
    /// Starts a clean log for the caller: from here on its flow (and the threads and tasks it starts) records and
    /// reads its own recent lines and repeating faults, apart from any other test's.
    /// </summary>
    public static void ClearCapture() => s_testCapture.Value = new Capture();
}
