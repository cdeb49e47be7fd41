/*
 * Accepts loopback connections on a port the system picks and gives each one a short fixed reply,
 * so a test can see what a client sent. The constructor starts the listener and the accept loop,
 * which hands each connection to Serve without awaiting it, so a held answer doesn't block later
 * requests. Serve reads the head, records the target and the arrival, and only then waits out the
 * hold and the delay before it writes. Tests read the counters and targets while those tasks run,
 * hence the lock, the volatile reads and the concurrent queue.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ClinicRounds.Tests.Net;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 that records each request target exactly as the client wrote it.
/// Answers can be held back with <see cref="HoldAnswers"/> to play a slow service.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentQueue<string> _targets = new();
    /// <summary>
    /// Starts with no permits, so a held answer waits for ReleaseAnswers; permits released early
    /// are kept for later answers.
    /// </summary>
    readonly SemaphoreSlim _answers = new(0);
    readonly object _gate = new();
    int _received;
    int _answered;

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>
    /// The listener asks for port 0, so the real port is known only once Start has run.
    /// </summary>
    public string Endpoint => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>When true, each answer waits for one <see cref="ReleaseAnswers"/>.</summary>
    public bool HoldAnswers { get; set; }

    public int StatusCode { get; set; } = 200;

    /// <summary>How long each answer waits after its request came in, as a slow service does.</summary>
    public TimeSpan AnswerDelay { get; set; }

    public string[] Targets => _targets.ToArray();

    public int Received => Volatile.Read(ref _received);

    public int Answered => Volatile.Read(ref _answered);

    public void ReleaseAnswers(int count) => _answers.Release(count);

    /// <summary>Wait until at least <paramref name="count"/> requests have come in; false after 10 s.</summary>
    public bool WaitForRequests(int count)
    {
        // One deadline covers the whole wait: if a pulse comes after 4 s and the count is still
        // short, only the remaining 6 s are waited.
        long deadline = Environment.TickCount64 + 10_000;
        lock (_gate)
        {
            while (_received < count)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)left);
            }
        }
        return true;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener ends a pending accept with one of these
            // exceptions, which is how the loop finishes.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            timeout.CancelAfter(TimeSpan.FromSeconds(30));
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream, timeout.Token);
                if (head == null) return;
                // "GET /a?b=1 HTTP/1.1" splits at its spaces, and index 1 is the target "/a?b=1"
                // with its escapes untouched.
                var requestLine = head[..head.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
                // Queued before the count rises, so once WaitForRequests(n) returns true, Targets
                // holds at least n entries.
                _targets.Enqueue(requestLine[1]);
                lock (_gate)
                {
                    _received++;
                    Monitor.PulseAll(_gate);
                }
                if (HoldAnswers) await _answers.WaitAsync(timeout.Token);
                if (AnswerDelay > TimeSpan.Zero) await Task.Delay(AnswerDelay, timeout.Token);
                var body = "ok";
                var reply = $"HTTP/1.1 {StatusCode} Status\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), timeout.Token);
                Interlocked.Increment(ref _answered);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Searches all the text so far after each read, so a blank line split between two reads is
    /// still found. Gives null if the client closes first or 16 KB arrive without one.
    /// </summary>
    static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[16 * 1024];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(length), token);
            if (n == 0) return null;
            length += n;
            var text = Encoding.Latin1.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal)) return text;
        }
        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
