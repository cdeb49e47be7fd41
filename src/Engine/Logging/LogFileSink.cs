using System.Text;

namespace ClinicRounds.Engine;

/// <summary>
/// The log file: lines are batched in memory and written when the buffer fills, at once for warnings and errors
/// (so the line before a crash is on disk), and otherwise within a second. When the file passes its size limit
/// it becomes "NAME.1" (replacing the one before) and a new file starts, so the two never pass twice the limit.
/// Writing a line allocates nothing.
/// </summary>
internal sealed class LogFileSink : IDisposable
{
    const int BufferBytes = 64 * 1024;
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Our own buffer and encoder rather than a StreamWriter, which makes its byte buffer on its first big flush,
    // mid-game.
    readonly byte[] _buffer = new byte[BufferBytes];
    readonly Encoder _encoder = Utf8.GetEncoder();
    int _used;

    readonly object _gate = new();
    readonly string _path;
    readonly long _maxBytes;
    readonly Timer _flusher;
    FileStream? _stream;
    long _bytes;
    bool _unflushed;

    LogFileSink(string path, long maxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
        _flusher = new Timer(_ => FlushIfDue(), null, 1000, 1000);
    }

    public string Path => _path;

    /// <summary>Starts a fresh file at <paramref name="path"/>; the previous run's becomes "NAME.1". Null with <paramref name="error"/> when it cannot.</summary>
    public static LogFileSink? Open(string path, long maxBytes, out string? error)
    {
        error = null;
        var sink = new LogFileSink(path, maxBytes);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            sink.StartFile();
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sink.Dispose();
            error = e.Message;
            return null;
        }
    }

    /// <summary>False when the file can no longer be written (the caller stops using it).</summary>
    public bool Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_stream == null) return false;
            try
            {
                string prefix = Prefix(level);
                long bytes = prefix.Length + Utf8.GetByteCount(message) + 1;
                if (_bytes + bytes > _maxBytes && _bytes > 0) Rotate();
                Append(prefix);
                Append(message);
                Append("\n");
                if (level == LogLevel.Info) _unflushed = true;
                else WriteBuffer();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Close();
                return false;
            }
        }
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };

    public void Flush()
    {
        lock (_gate)
        {
            try { WriteBuffer(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Close(); }
        }
    }

    void FlushIfDue()
    {
        if (Volatile.Read(ref _unflushed)) Flush();
    }

    void Append(ReadOnlySpan<char> chars)
    {
        while (true)
        {
            // Room for the longest single character, so the encoder always makes progress.
            if (_buffer.Length - _used < 8) WriteBuffer();
            _encoder.Convert(chars, _buffer.AsSpan(_used), flush: true, out int charsUsed, out int bytesUsed, out bool completed);
            _used += bytesUsed;
            _bytes += bytesUsed;
            if (completed) return;
            chars = chars[charsUsed..];
            WriteBuffer();
        }
    }

    void WriteBuffer()
    {
        _unflushed = false;
        if (_stream == null || _used == 0) return;
        _stream.Write(_buffer, 0, _used);
        _used = 0;
    }

    void StartFile()
    {
        // The previous file is kept: after a crash, the next start must not wipe the log that tells why.
        if (File.Exists(_path)) File.Move(_path, _path + ".1", overwrite: true);
        _stream = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        _bytes = 0;
    }

    void Rotate()
    {
        WriteBuffer();
        _stream!.Dispose();
        _stream = null;
        StartFile();
        Append("log continued; the lines before are in ");
        Append(System.IO.Path.GetFileName(_path.AsSpan()));
        Append(".1\n");
    }

    void Close()
    {
        try
        {
            WriteBuffer();
            _stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { /* the disk is gone; nothing more to save */ }
        _stream = null;
        _used = 0;
    }

    public void Dispose()
    {
        _flusher.Dispose();
        lock (_gate) Close();
    }
}
