/*
 * Checks the limits the HTTP client puts on a request: one send, a cap on answer size, a stall
 * limit and an offline switch. The tests talk over loopback to small socket servers that misbehave
 * on purpose, by dropping connections, sending far too much or going quiet. HttpTestPump runs a
 * request with the headless host and returns its response. The server side counts or records what
 * arrived, which shows whether something was sent at all or sent twice.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Net;
using Xunit;

namespace Engine.Tests.Net;

/// <summary>Each request goes out once, answers have size and stall limits, and offline sends nothing.</summary>
public sealed class HttpLimitsTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1);
    private readonly string dir = Directory.CreateTempSubdirectory("dravik-limits-").FullName;

    public void Dispose()
    {
        // The switch is static, so a test that fails while offline would otherwise cut off the
        // tests after it.
        Http.Offline = false;
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// A keep-alive server that answers the first request of every connection and closes the
    /// connection, unanswered, on any later one: what a server that dropped a request looks like
    /// to a client that reuses connections.
    /// </summary>
    private sealed class DropOnReuseServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which BaseUrl reads back from the listener.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();
        /// <summary>
        /// Request heads read over all connections. Connection tasks raise it in parallel, hence
        /// Interlocked and Volatile.
        /// </summary>
        private int heads;

        public DropOnReuseServer()
        {
            listener.Start();
            _ = Task.Run(Accept);
        }

        public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        public int Heads => Volatile.Read(ref heads);

        private async Task Accept()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling or stopping the listener ends the wait with an exception, which is
                // the normal way out of this loop.
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch { return; }
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        var stream = client.GetStream();
                        // Here n counts requests on this one connection: 0 is answered, and 1 is
                        // counted and then dropped.
                        for (var n = 0; await ReadHead(stream); n++)
                        {
                            // Counted before the drop, so a request that was dropped and then sent
                            // again adds two.
                            Interlocked.Increment(ref heads);
                            if (n > 0) return; // dropped without a word
                            // The length is given and the connection is not closed, so the client
                            // is free to use it again.
                            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok"u8.ToArray(), stop.Token);
                        }
                    }
                });
            }
        }

        /// <summary>
        /// Reads one byte at a time and keeps the last four, until they are the blank line that
        /// ends a head. After "a\r\n\r\n" the "a" has been pushed out and the rest matches. Returns
        /// false when the client closes or the read fails.
        /// </summary>
        private async Task<bool> ReadHead(NetworkStream stream)
        {
            var tail = new Queue<byte>();
            var one = new byte[1];
            try
            {
                while (true)
                {
                    if (await stream.ReadAsync(one, stop.Token) == 0) return false;
                    tail.Enqueue(one[0]);
                    if (tail.Count > 4) tail.Dequeue();
                    if (tail.SequenceEqual("\r\n\r\n"u8.ToArray())) return true;
                }
            }
            catch { return false; }
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
        }
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("DELETE")]
    [InlineData("POST")]
    public void ARequestTheServerDropped_IsNeverSentAgain(string method)
    {
        using var server = new DropOnReuseServer();
        // Earlier answered requests leave connections a client could reuse.
        for (var i = 0; i < 3; i++)
            Assert.True(HttpTestPump.Run(host, new HttpRequest(method, server.BaseUrl + "/warm").Send()).IsSuccess);
        // The warm-up heads are taken off, so the count below covers the three later requests
        // alone.
        var before = server.Heads;

        // Had a request gone out on a used connection, the server would have dropped it. It would
        // then fail, or be sent again and raise the count above three.
        var responses = Enumerable.Range(0, 3).Select(_ => HttpTestPump.Run(host, new HttpRequest(method, server.BaseUrl + "/again").Send())).ToList();

        Assert.All(responses, r => Assert.True(r.IsSuccess, r.ToString()));
        // Three requests, three heads: none was resent on a fresh connection after a drop.
        Assert.Equal(3, server.Heads - before);
    }

    /// <summary>
    /// Sends zero bytes in 16 KB chunks up to the given length. With declare the client can see the
    /// size in the head; without it the body lasts until the connection closes, so the client has
    /// to count. The 20 second deadline ends the loop if the client keeps reading.
    /// </summary>
    private static Task Endless(RawRequest _, NetworkStream s, CancellationToken t, bool declare, long length) =>
        Task.Run(async () =>
        {
            var head = declare ? $"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\n\r\n" : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n";
            await RawServer.WriteAsync(s, head, t);
            var chunk = new byte[16 * 1024];
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            for (long sent = 0; sent < length && DateTime.UtcNow < deadline; sent += chunk.Length)
                await s.WriteAsync(chunk, t);
        }, t);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AnswerOverTheLimit_FailsAsTooLarge_AndKeepsNothing(bool declared, bool toFile)
    {
        // The declared size is 10 MiB, or 10,485,760 bytes, against a limit of 262,144. The
        // undeclared body has no practical end.
        using var raw = new RawServer((r, s, t) => Endless(r, s, t, declared, declared ? 10L << 20 : long.MaxValue));
        var target = Path.Combine(dir, "big.bin");
        var request = HttpRequest.Get(raw.BaseUrl + "/big").WithMaxBytes(256 * 1024).WithTimeout(10);
        if (toFile) request.DownloadTo(target);

        var response = HttpTestPump.Run(host, request.Send());

        Assert.Equal(HttpErrorKind.TooLarge, response.Error);
        Assert.Contains("limit of 262144 bytes", response.ErrorMessage);
        Assert.Empty(response.Bytes);
        // The folder must be empty, so a partly written temp file has to be removed as well.
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void TheLimitsDefaultToTheNamedSettings()
    {
        Assert.Equal(Http.DefaultMaxAnswerBytes, HttpRequest.Get("http://127.0.0.1/x").MaxBytes);
        // DownloadTo moves the request from the answer limit to the download limit.
        Assert.Equal(Http.DefaultMaxDownloadBytes, HttpRequest.Get("http://127.0.0.1/x").DownloadTo(Path.Combine(dir, "f")).MaxBytes);
        // The shift by 20 counts in MiB: 1 to 16 for answers held in memory, and 10 to 256 for
        // downloads.
        Assert.InRange(Http.DefaultMaxAnswerBytes, 1 << 20, 16 << 20);
        Assert.InRange(Http.DefaultMaxDownloadBytes, 10 << 20, 256 << 20);
    }

    [Fact]
    public void AnAnswerThatStalls_TimesOutOnTheIdleLimit_LongBeforeTheWholeTimeOut()
    {
        using var raw = new RawServer(async (_, s, t) =>
        {
            // Promises 100 bytes, sends 5 and keeps the connection open, so neither an end nor an
            // error tells the client to stop.
            await RawServer.WriteAsync(s, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nstart", t);
            await Task.Delay(Timeout.Infinite, t);
        });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var response = HttpTestPump.Run(host, HttpRequest.Get(raw.BaseUrl + "/stall").WithTimeout(30).WithIdleTimeout(0.3)
            .DownloadTo(Path.Combine(dir, "stall.bin")).Send());
        Assert.Equal(HttpErrorKind.Timeout, response.Error);
        Assert.StartsWith("No data for 0.3 s", response.ErrorMessage);
        // Ten seconds leaves room for a slow machine yet stays well below the 30 second limit on
        // the whole request.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), clock.Elapsed.ToString());
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void Offline_FailsAtOnceAndSendsNothing()
    {
        using var raw = new RawServer((_, s, t) => RawServer.WriteAsync(s, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok", t));
        Http.Offline = true;
        var response = HttpTestPump.Run(host, HttpRequest.Post(raw.BaseUrl + "/logs").WithJson("{}").Send());
        Assert.Equal(HttpErrorKind.ConnectionFailed, response.Error);
        // Gives a request that was sent by mistake time to reach the server before the list is
        // checked.
        Thread.Sleep(50);
        Assert.Empty(raw.Received);
        Http.Offline = false;
        // The same server answers once the switch is off, so the empty list above was not due to a
        // dead server.
        Assert.True(HttpTestPump.Run(host, Http.Get(raw.BaseUrl + "/ok")).IsSuccess);
    }
}
