using System.Text;

namespace ClinicRounds.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The debug log: console, a log file in the user's data directory, and an in-memory capture that tests read.
/// Lines the game writes are part of its behaviour, so messages go out exactly as given.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<LogEntry> Captured = new();
    static StreamWriter? s_file;
    static int s_captureLimit = 10_000;

    /// <summary>Write lines to the console too (off in tests to keep their output readable).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where)
        => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            if (Captured.Count >= s_captureLimit) Captured.RemoveRange(0, s_captureLimit / 2);
            Captured.Add(entry);
            if (s_file != null)
            {
                try { s_file.WriteLine(Format(entry)); }
                catch (IOException) { s_file = null; }
            }
        }
        if (EchoToConsole)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(Format(entry));
        }
        Written?.Invoke(entry);
    }

    static string Format(LogEntry e) => e.Level switch
    {
        LogLevel.Warning => "warning: " + e.Message,
        LogLevel.Error => "error: " + e.Message,
        _ => e.Message,
    };

    /// <summary>Also append every line to this file (created fresh each run).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                s_file?.Dispose();
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                Console.Error.WriteLine($"warning: cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { s_file?.Dispose(); s_file = null; }
    }

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public static LogEntry[] Snapshot() { lock (Gate) return Captured.ToArray(); }

    public static string[] Messages() { lock (Gate) return Captured.Select(e => e.Message).ToArray(); }

    public static void ClearCapture() { lock (Gate) Captured.Clear(); }
}
