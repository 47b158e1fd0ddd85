/*
 * Checks the life of an HTTP request from building and sending to its callbacks, downloads,
 * failures and log lines. A Kestrel server shared by the class gives normal answers, and RawServer
 * plays the cases that need control of the bytes on the wire. Network work goes on in the
 * background, but a request's callbacks wait until the host steps a frame, so tests either pump
 * with HttpTestPump or step the host themselves. Each test has its own host, temp folder and log
 * sink.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Engine.Net;
using Xunit;

namespace Engine.Tests.Net;

public sealed class HttpRequestTests : IClassFixture<KestrelFixture>, IDisposable
{
    private readonly KestrelServer server;
    private readonly HeadlessHost host = new(seed: 1);
    private readonly string dir = Directory.CreateTempSubdirectory("dravik-http-").FullName;
    /// <summary>
    /// Filled by the sink, perhaps from a background thread, so reads and writes both take the
    /// lock.
    /// </summary>
    private readonly List<string> logLines = new();
    private readonly Action<LogLevel, string> sink;

    public HttpRequestTests(KestrelFixture fixture)
    {
        server = fixture.Server;
        sink = (_, m) => { lock (logLines) logLines.Add(m); };
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        // The log is static, so a sink left behind would go on receiving lines from later tests.
        Log.RemoveSink(sink);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Holds the connection without answering until the token is cancelled. The continuation runs
    /// after the cancelled delay too, so the task ends normally and does not fault.
    /// </summary>
    private static Task<RawRequest> Silent(RawRequest r, NetworkStream s, CancellationToken t) =>
        Task.Delay(Timeout.Infinite, t).ContinueWith(_ => r);

    [Fact]
    public void HeadersGoOutInTheOrderTheyWereSet_ContentTypeOnTheBody()
    {
        // A raw server is used because it records the headers in the order they came over the
        // wire.
        using var raw = new RawServer((_, s, t) => RawServer.WriteAsync(s, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok", t));
        var shared = new List<KeyValuePair<string, string>>
        {
            new("Accept", "application/json"), new("content-type", "application/json"), new("charset", "charset=utf8"),
            new("appid", "app.one"), new("zeta", "1"), new("Authorization", "Bearer secret-token"),
        };
        // Setting "zeta" again replaces the value but keeps the place it had in the shared list,
        // so "1b" goes out between "appid" and "Authorization".
        var request = HttpRequest.Post(raw.BaseUrl + "/order").WithHeaders(shared)
            .WithHeader("alpha", "2").WithHeader("X-Mid", "3").WithHeader("zeta", "1b").WithJson("{}");
        // The shared map is read at send time, so a value set before Send goes out.
        shared.Add(new("lang", "EN"));

        var response = HttpTestPump.Run(host, request.Send());

        Assert.True(response.IsSuccess, response.ToString());
        var got = Assert.Single(raw.Received);
        // These three are left out because their place among the others is not what the test is
        // about.
        var names = got.Headers.Select(h => h.Key)
            .Where(n => n is not ("Host" or "Content-Length" or "Content-Type")).ToArray();
        // The shared headers come first and the request's own after them. "lang" was added to the
        // shared list last, yet still goes ahead of "alpha".
        Assert.Equal(new[] { "Accept", "charset", "appid", "zeta", "Authorization", "lang", "alpha", "X-Mid" }, names);
        Assert.Equal("1b", got.Header("zeta"));
        Assert.Equal("Bearer secret-token", got.Header("Authorization"));
        // The lower-case "content-type" of the shared list ends up as the type of the body.
        Assert.Equal("application/json", got.Header("Content-Type"));
        Assert.Equal("ok", response.Text);
    }

    [Fact]
    public void PostBodyArrivesByteForByte_WithJsonContentTypeByDefault()
    {
        // Escaped quotes, 12.50 with its last zero and non-Latin text would all show it if the
        // client parsed and rewrote the JSON.
        const string json = "{\"name\":\"Ðriver \\\"1\\\"\",\"score\":12.50,\"list\":[1,2,3],\"km\":\"ស្វាគមន៍\"}";
        var request = HttpRequest.Post(server.BaseUrl + "/echo").WithJson(json).Send();

        var response = HttpTestPump.Run(host, request);

        Assert.True(response.IsSuccess, response.ToString());
        Assert.Equal(Encoding.UTF8.GetBytes(json), response.Bytes);
        // Without a content type of its own, WithJson adds this one, including the charset.
        Assert.Equal("application/json; charset=utf-8", response.GetHeader("X-Got-Content-Type"));
    }

    [Fact]
    public void ContinuationsRunOnTheMainThreadInsideTheFramePump_InOrder()
    {
        var order = new List<string>();
        var testThread = Environment.CurrentManagedThreadId;
        var callbackThread = -1;
        // No frame or thread has the number -1, so a callback that did not run cannot pass the
        // checks below.
        long callbackFrame = -1;
        var request = HttpRequest.Get(server.BaseUrl + "/text")
            .Then(r => { order.Add("then:" + r.Text); callbackThread = Environment.CurrentManagedThreadId; callbackFrame = Time.FrameCount; })
            .Catch(_ => order.Add("catch"))
            .Finally(() => order.Add("finally"))
            .Send();

        // Waits without stepping the host, so the answer has to be completed in the background.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10_000));
        // Gives a callback that wrongly runs off the main thread time to show itself.
        Thread.Sleep(20);
        Assert.Empty(order); // answered, but nothing runs until a frame drains the queue
        var frameBefore = Time.FrameCount;
        host.Step();

        Assert.Equal(new[] { "then:héllo wörld", "finally" }, order);
        Assert.Equal(testThread, callbackThread);
        // The frame counter has already moved on when callbacks run, so they see the new frame's
        // number.
        Assert.True(callbackFrame > frameBefore, "ran inside the stepped frame");
        Assert.True(request.IsDelivered);

        // Attached late: still runs, on the next frame.
        var late = false;
        // The request is already delivered, but the callback still waits for a frame and does not
        // run inside Then.
        request.Then(_ => late = true);
        Assert.False(late);
        host.Step();
        Assert.True(late);
    }

    [Fact]
    public void ServerThatNeverAnswers_FailsAtTheTimeOut()
    {
        using var raw = new RawServer(Silent);
        string? failure = null;
        var thenCalled = false;
        var clock = Stopwatch.StartNew();
        var request = HttpRequest.Get(raw.BaseUrl + "/hang").WithTimeout(0.5)
            .Then(_ => thenCalled = true).Catch(r => failure = r.ErrorMessage).Send();

        var response = HttpTestPump.Run(host, request);
        // Includes the pumping, so it covers the whole wait that a caller would see.
        var elapsed = clock.Elapsed.TotalSeconds;

        Assert.Equal(HttpErrorKind.Timeout, response.Error);
        Assert.Equal("Request timed out after 0.5 s", failure);
        Assert.False(thenCalled);
        // The lower bound is a little under 0.5 to allow for timer error, and the upper one leaves
        // room for a busy machine.
        Assert.InRange(elapsed, 0.45, 5);
    }

    [Fact]
    public void RefusedConnection_FailsCleanlyWithAMessage()
    {
        // Nothing listens on a port that was just found free, so the system refuses the connection
        // at once.
        var url = $"http://127.0.0.1:{RawServer.FreePort()}/nothing";
        HttpResponse? failed = null;
        var finallyRan = false;
        var response = HttpTestPump.Run(host, HttpRequest.Get(url).Catch(r => failed = r).Finally(() => finallyRan = true).Send());

        // Catch receives the same response object that the request ends with, not a copy of it.
        Assert.Same(response, failed);
        Assert.Equal(HttpErrorKind.ConnectionFailed, response.Error);
        Assert.StartsWith("Cannot connect to destination host", response.ErrorMessage);
        Assert.Contains("refused", response.ErrorMessage, StringComparison.OrdinalIgnoreCase);
        // No answer came, so there is no status code to report and it stays 0.
        Assert.Equal(0, response.StatusCode);
        Assert.True(finallyRan);
    }

    /// <summary>
    /// A complete answer with an error status goes to Catch, not Then. The message repeats the
    /// status line and the body stays readable, as servers often explain the error there.
    /// </summary>
    [Theory]
    [InlineData(401, "HTTP/1.1 401 Unauthorized")]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void ErrorStatus_FailsWithTheStatusAndKeepsTheBody(int code, string message)
    {
        var thenCalled = false;
        var response = HttpTestPump.Run(host, HttpRequest.Get($"{server.BaseUrl}/status/{code}").Then(_ => thenCalled = true).Send());

        Assert.False(thenCalled);
        Assert.Equal(HttpErrorKind.HttpError, response.Error);
        Assert.Equal(code, response.StatusCode);
        Assert.Equal(message, response.ErrorMessage);
        Assert.Equal($"boom {code}", response.Text);
    }

    [Fact]
    public void DownloadToFile_WritesTheWholeFileAndReportsProgress()
    {
        // The "sub" folder does not exist yet, so the download has to create it.
        var target = Path.Combine(dir, "sub", "song.bin");
        var progress = new List<float>();
        var request = Http.Download(server.BaseUrl + "/blob/song.bin", target, progress.Add);

        var response = HttpTestPump.Run(host, request);

        Assert.True(response.IsSuccess, response.ToString());
        Assert.Equal(target, response.FilePath);
        Assert.Equal(KestrelFixture.Blob, File.ReadAllBytes(target));
        // The content goes to the file and is not held in memory a second time.
        Assert.Empty(response.Bytes);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Count >= 2, "intermediate progress reported");
        // Comparing the list with its sorted copy shows that progress does not go backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(target)!)); // no temp file left
    }

    [Fact]
    public void DownloadCutOffMidway_LeavesNoFileAndKeepsAnOldOne()
    {
        // Promises 100,000 bytes, sends 30,000 and closes the socket, so the client can tell from
        // the length that the body is cut short.
        using var raw = new RawServer(async (_, s, t) =>
        {
            await RawServer.WriteAsync(s, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n", t);
            await s.WriteAsync(new byte[30_000], t);
            await s.FlushAsync(t);
            s.Socket.Close();
        });
        var fresh = Path.Combine(dir, "fresh.bin");
        var existing = Path.Combine(dir, "existing.bin");
        // Stands for a good file from an earlier download, which a failed one must not replace or
        // empty.
        File.WriteAllText(existing, "old content");

        var r1 = HttpTestPump.Run(host, Http.Download(raw.BaseUrl + "/a", fresh));
        var r2 = HttpTestPump.Run(host, Http.Download(raw.BaseUrl + "/b", existing));

        Assert.Equal(HttpErrorKind.ConnectionFailed, r1.Error);
        Assert.False(string.IsNullOrEmpty(r1.ErrorMessage));
        Assert.Null(r1.FilePath);
        Assert.False(File.Exists(fresh));
        Assert.False(r2.IsSuccess);
        Assert.Equal("old content", File.ReadAllText(existing));
        // The old file is the only one left, so the unfinished data of both downloads has been
        // removed.
        Assert.Equal(new[] { existing }, Directory.GetFiles(dir));
    }

    [Fact]
    public void DownloadOfAnErrorStatus_WritesNothing()
    {
        // The error page has a body of its own, which must not end up in a file that looks like an
        // image.
        var target = Path.Combine(dir, "missing.png");
        var response = HttpTestPump.Run(host, Http.Download(server.BaseUrl + "/status/404", target));

        Assert.Equal(HttpErrorKind.HttpError, response.Error);
        Assert.False(File.Exists(target));
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void Abort_FailsAsAbortedAtOnce_AndDeletesTheUnfinishedDownload()
    {
        // Sends a tenth of the promised body and then waits, which leaves the download open for
        // the abort.
        using var raw = new RawServer(async (_, s, t) =>
        {
            await RawServer.WriteAsync(s, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n", t);
            await s.WriteAsync(new byte[10_000], t);
            await Task.Delay(Timeout.Infinite, t);
        });
        var target = Path.Combine(dir, "big.bin");
        var thenCalled = false;
        HttpResponse? failed = null;
        var request = HttpRequest.Get(raw.BaseUrl + "/big").DownloadTo(target).WithTimeout(20)
            .Then(_ => thenCalled = true).Catch(r => failed = r).Send();
        // Waits until data has arrived, so the abort hits a download that has begun and not one
        // that is still connecting.
        Assert.True(SpinWait.SpinUntil(() => request.DownloadProgress > 0, 5000), "download started");

        var clock = Stopwatch.StartNew();
        request.Abort();
        HttpTestPump.Run(host, request);

        // Far below the 20 second time-out, so the abort itself must have ended the request.
        Assert.True(clock.Elapsed.TotalSeconds < 5);
        Assert.False(thenCalled);
        Assert.Equal(HttpErrorKind.Aborted, failed?.Error);
        Assert.Equal("Request aborted", failed?.ErrorMessage);
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void Abort_BeforeSendFailsWhenSent_AfterTheAnswerChangesNothing()
    {
        var early = HttpRequest.Get(server.BaseUrl + "/text");
        // Aborting an unsent request does not throw. The abort is remembered and comes out as a
        // failure after Send.
        early.Abort();
        Assert.Equal(HttpErrorKind.Aborted, HttpTestPump.Run(host, early.Send()).Error);

        var done = HttpTestPump.Run(host, Http.Get(server.BaseUrl + "/text"));
        var request = Http.Get(server.BaseUrl + "/text");
        // The answer is in but not yet delivered, because no frame has run. An abort in this gap
        // must not turn the success into a failure.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10_000));
        request.Abort();
        Assert.True(HttpTestPump.Run(host, request).IsSuccess);
        Assert.True(done.IsSuccess);
    }

    [Fact]
    public void AThrowingContinuationIsLogged_NotReportedAsAFailure()
    {
        var caught = false;
        var finallyRan = false;
        // Http.Get has already sent the request. Adding callbacks afterwards loses nothing, since
        // they wait for the host's next frame.
        var request = Http.Get(server.BaseUrl + "/text")
            .Then(_ => throw new InvalidOperationException("bad handler"))
            .Catch(_ => caught = true)
            .Finally(() => finallyRan = true);

        var response = HttpTestPump.Run(host, request);

        Assert.True(response.IsSuccess);
        // The exception came from the caller's handler and not from the network, so Catch stays
        // out of it while Finally still runs.
        Assert.False(caught);
        Assert.True(finallyRan);
        lock (logLines) Assert.Contains(logLines, l => l.Contains("bad handler") && l.Contains("/text"));
    }

    /// <summary>
    /// A line break in a value would start a second header line, and a space is not allowed in a
    /// header name.
    /// </summary>
    [Theory]
    [InlineData("X-Evil", "a\r\nInjected: yes")]
    [InlineData("Bad Name", "v")]
    public void InvalidHeaders_FailBeforeAnythingIsSent(string name, string value)
    {
        using var raw = new RawServer((_, s, t) => RawServer.WriteAsync(s, "HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n", t));
        var response = HttpTestPump.Run(host, HttpRequest.Get(raw.BaseUrl).WithHeader(name, value).Send());

        Assert.Equal(HttpErrorKind.Other, response.Error);
        Assert.Contains(name, response.ErrorMessage);
        // The message names the header but leaves out its value, which might be private.
        Assert.DoesNotContain("Injected", response.ErrorMessage);
        // Gives a wrongly sent request time to arrive, so the empty list below means something.
        Thread.Sleep(50);
        Assert.Empty(raw.Received);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    public void NonHttpUrls_FailWithoutThrowing(string url)
    {
        // Http.Get returns a request even for a URL it cannot use, and the failure comes through
        // the response like any other.
        var response = HttpTestPump.Run(host, Http.Get(url));
        Assert.Equal(HttpErrorKind.Other, response.Error);
        Assert.StartsWith("Invalid URL", response.ErrorMessage);
    }

    [Fact]
    public void FailureLogsShowMethodUrlAndStatus_NeverSecrets()
    {
        // The query, the header and the body each carry a value with the word "secret", so one
        // search of the log covers all three.
        var url = $"{server.BaseUrl}/status/401?token=query-secret";
        var response = HttpTestPump.Run(host, HttpRequest.Post(url)
            .WithHeader("Authorization", "Bearer header-secret").WithJson("{\"password\":\"body-secret\"}").Send());

        Assert.Equal(401, response.StatusCode);
        string[] lines;
        // Copied under the lock, so the checks below work on a list that no longer changes.
        lock (logLines) lines = logLines.ToArray();
        Assert.Contains(lines, l => l.Contains("POST") && l.Contains("/status/401") && l.Contains("401"));
        Assert.DoesNotContain(lines, l => l.Contains("secret"));
    }

    [Fact]
    public void UploadProgressReachesOne_AndLargeBodiesArriveWhole()
    {
        var payload = new byte[300_000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(payload);
        var progress = new List<float>();
        var request = HttpRequest.Post(server.BaseUrl + "/echo").WithBytes(payload).WithUploadProgress(progress.Add).Send();

        var response = HttpTestPump.Run(host, request);

        Assert.True(response.IsSuccess, response.ToString());
        Assert.Equal(payload, response.Bytes);
        // More than two reports means the body is sent in parts and progress is told along the
        // way, not just at the start and end.
        Assert.True(progress.Count > 2);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(progress.OrderBy(p => p), progress);
    }

    [Fact]
    public void SendingTwiceOrChangingASentRequest_Throws()
    {
        // Http.Get sends at once, so the Send below is already the second one. Changing a header
        // then would have no effect on the wire, which is why it throws as well.
        var request = Http.Get(server.BaseUrl + "/text");
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.WithHeader("a", "b"));
        // Lets the request finish, so it does not run on into the next test.
        HttpTestPump.Run(host, request);
    }

    [Fact]
    public void StepUntilDone_GivesUpAtItsLimit_AndAThrowingProgressCallbackStopsNothing()
    {
        using var raw = new RawServer(Silent);
        var request = HttpRequest.Get(raw.BaseUrl + "/hang").WithTimeout(30).Send();
        // Gives up after the host's own limit of 0.2 seconds. The request itself stays open, as
        // its time-out is 30 seconds.
        Assert.False(host.StepUntilDone(request, 0.2));
        request.Abort();
        // The abort ends the request, so the same wait now reports true.
        Assert.True(host.StepUntilDone(request, 5));

        var thenRan = false;
        // An exception from a progress callback must not break the download or keep Then from
        // running.
        var ok = HttpRequest.Get(server.BaseUrl + "/blob/x").WithDownloadProgress(_ => throw new InvalidOperationException("progress"))
            .Then(_ => thenRan = true).Send();
        Assert.True(HttpTestPump.Run(host, ok).IsSuccess);
        Assert.True(thenRan);
    }
}
