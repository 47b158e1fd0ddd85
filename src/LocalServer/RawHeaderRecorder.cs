/*
 * Sits between the transport and the HTTP parser: the middleware swaps the connection's input for
 * a pipe, and a pump records each segment before passing it on. Take then cuts one header block,
 * together with its body, off the front of the recorded bytes. Blocks are told apart only by
 * position, so Take has to run once per request, in order, after the body has arrived. The
 * dictionary links the two sides by connection id, and the lock in ConnectionBytes lets the pump
 * and Take run at the same time.
 */
using System.Collections.Concurrent;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace LocalServer;

/// <summary>
/// Keeps the request headers of each HTTP/1.1 connection in the order they were sent (the server's
/// own header collection sorts the well-known ones). It copies the raw bytes of each connection as
/// Kestrel reads them and cuts them into header blocks, skipping bodies by their Content-Length.
/// </summary>
internal sealed class RawHeaderRecorder
{
    private readonly ConcurrentDictionary<string, ConnectionBytes> connections = new();

    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => async context =>
    {
        var bytes = new ConnectionBytes();
        connections[context.ConnectionId] = bytes;
        var original = context.Transport;
        var pipe = new Pipe();
        using var stop = new CancellationTokenSource();
        var pump = PumpAsync(original.Input, pipe.Writer, bytes, stop.Token);
        context.Transport = new DuplexPipe(pipe.Reader, original.Output);
        try
        {
            await next(context);
        }
        finally
        {
            context.Transport = original;
            // The pump may be waiting for input or for room in the pipe; cancelling ends either
            // wait. PumpAsync lets the cancellation escape, hence the catch around the await.
            stop.Cancel();
            try { await pump; } catch (OperationCanceledException) { }
            connections.TryRemove(context.ConnectionId, out _);
        }
    };

    /// <summary>The next header block of the connection, or null when it cannot be told.</summary>
    public List<KeyValuePair<string, string>>? Take(string connectionId, long bodyLength) =>
        connections.TryGetValue(connectionId, out var c) ? c.Take(bodyLength) : null;

    private static async Task PumpAsync(PipeReader from, PipeWriter to, ConnectionBytes bytes, CancellationToken token)
    {
        try
        {
            while (true)
            {
                var read = await from.ReadAsync(token);
                foreach (var segment in read.Buffer)
                {
                    // Recorded before it is forwarded, so the bytes of a request the parser has
                    // seen are already here when Take looks for them.
                    bytes.Append(segment.Span);
                    await to.WriteAsync(segment, token);
                }
                from.AdvanceTo(read.Buffer.End);
                if (read.IsCompleted || read.IsCanceled) break;
            }
            await to.CompleteAsync();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            await to.CompleteAsync(e);
        }
    }

    private sealed class DuplexPipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;
        public PipeWriter Output { get; } = output;
    }

    private sealed class ConnectionBytes
    {
        private readonly object gate = new();
        private byte[] buffer = new byte[4096];
        private int length;
        /// <summary>
        /// Set once the start of the next block can't be known, and never cleared: from then on
        /// Append stores nothing and Take returns null.
        /// </summary>
        private bool broken;

        public void Append(ReadOnlySpan<byte> data)
        {
            lock (gate)
            {
                if (broken) return;
                if (length + data.Length > buffer.Length)
                    Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + data.Length));
                data.CopyTo(buffer.AsSpan(length));
                length += data.Length;
            }
        }

        public List<KeyValuePair<string, string>>? Take(long bodyLength)
        {
            lock (gate)
            {
                if (broken) return null;
                var end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
                if (end < 0 || bodyLength < 0) { broken = true; return null; }
                var block = Encoding.Latin1.GetString(buffer, 0, end);
                // With the blank line found at 60 and a body of 10, 74 bytes go; of 100 recorded,
                // the remaining 26 move to the front and begin the next request.
                var consumed = end + 4 + bodyLength;
                if (consumed > length) { broken = true; return null; } // body not all read: give up on this connection
                Array.Copy(buffer, consumed, buffer, 0, length - consumed);
                length -= (int)consumed;

                var lines = block.Split("\r\n");
                var headers = new List<KeyValuePair<string, string>>();
                // Skips the request line. Only the first colon splits, so "Host: a:80" gives
                // "Host" and "a:80".
                foreach (var line in lines.Skip(1))
                {
                    var colon = line.IndexOf(':');
                    if (colon <= 0) continue;
                    headers.Add(new(line[..colon], line[(colon + 1)..].Trim()));
                }
                return headers;
            }
        }
    }
}
