/*
 * Runs fetches against a Host stepped one frame at a time and checks the frame, thread, outcome
 * and body they complete with. A test creates its Host, installs a fake transport with scripted
 * answers, calls Get, and then calls Step, because a fetch completes only while frames run.
 * Asserting IsDone before and after a Step therefore pins the frame of completion. Local files,
 * bad addresses and a missing network go the same way but must leave the fake's request list
 * empty.
 */
using System.Collections;
using System.Text;

namespace Platform.Tests.DeviceLayer;

public sealed class HttpFetchTests
{
    /// <summary>
    /// Also selects a case: in the test without network traffic, passing this address is what
    /// switches reachability off.
    /// </summary>
    private const string Url = "http://notice.example/qz/notify_7.json";

    /// <summary>
    /// Yields the fetch itself from a routine, so the frame it records shows when waiting code gets
    /// control back.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Stays -1 if the routine is never resumed, which no expected frame number can equal.
        /// </summary>
        public int ResumedAt = -1;

        public IEnumerator WaitFor(HttpFetch fetch)
        {
            yield return fetch;
            ResumedAt = Clock.FrameCount;
        }
    }

    /// <summary>
    /// The frames value counts Steps from Get to completion. A null text means the body is compared
    /// as raw bytes.
    /// </summary>
    [Theory]
    [InlineData("text", 1, HttpOutcome.Success, 200, "{\"notice\":\"通知\"}", null)]
    [InlineData("bom", 2, HttpOutcome.Success, 200, "plain", null)]
    [InlineData("bytes", 3, HttpOutcome.Success, 200, null, null)]
    [InlineData("http error", 1, HttpOutcome.HttpError, 404, "no such page", "HTTP 404 Not Found")]
    [InlineData("failure", 4, HttpOutcome.ConnectionError, 0, "", "Connection refused")]
    [InlineData("unknown", 1, HttpOutcome.ConnectionError, 0, "", "Cannot resolve destination host")]
    public void AFetchCompletesOnTheMainThreadAfterItsDelayAndNeverInsideTheCall(
        string answer, int frames, HttpOutcome outcome, int status, string? text, string? error)
    {
        using var host = new Host();
        var web = new FakeHttpTransport();
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x00, 0xFF };
        // "unknown" has no case here, so the fake holds no answer for the address and the fetch
        // must fail as an unresolved host.
        switch (answer)
        {
            case "text":
                web.Answer(Url, "{\"notice\":\"通知\"}", frames: frames);
                break;
            case "bom":
                // The first three bytes are the UTF-8 byte order mark, which must be absent from
                // Text: the expected value is just "plain".
                web.Answer(Url, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'p', (byte)'l', (byte)'a', (byte)'i', (byte)'n' }, frames: frames);
                break;
            case "bytes":
                web.Answer(Url, png, frames: frames);
                break;
            case "http error":
                web.Answer(Url, "no such page", 404, frames);
                break;
            case "failure":
                web.Fail(Url, "Connection refused", frames);
                break;
        }
        Http.UseTransport(web);
        // Starting at frame 5 separates the delay from the absolute frame number: "failure" with 4
        // frames must finish at frame 9.
        host.Step(5);
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        int doneAt = -1, doneThread = -1;

        var fetch = Http.Get(Url);
        // Subscribing after Get loses nothing, since completion never happens inside the call.
        fetch.Completed += _ => (doneAt, doneThread) = (Clock.FrameCount, Environment.CurrentManagedThreadId);
        waiter.StartRoutine(waiter.WaitFor(fetch));
        Assert.False(fetch.IsDone);
        Assert.Equal(HttpOutcome.InProgress, fetch.Outcome);

        // Stops one frame short. For a delay of 1 this is Step(0), so the fetch must still be
        // pending.
        host.Step(frames - 1);
        Assert.False(fetch.IsDone);
        host.Step();

        Assert.True(fetch.IsDone);
        Assert.Equal((5 + frames, host.MainThread), (doneAt, doneThread));
        // The waiting routine resumes in the very frame the fetch completes, not one later.
        Assert.Equal(5 + frames, waiter.ResumedAt);
        // An HTTP error keeps its status and body, while a connection error has status 0 and empty
        // text.
        Assert.Equal((outcome, status, error), (fetch.Outcome, fetch.StatusCode, fetch.Error));
        if (text != null) Assert.Equal(text, fetch.Text);
        else Assert.Equal(png, fetch.Bytes);
        Assert.Equal(new[] { Url }, web.Requests);
    }

    /// <summary>
    /// "file", "path" and "missing file" are keys turned into real paths below, because the folder
    /// is known only once the host exists. A null errorStart means success.
    /// </summary>
    [Theory]
    [InlineData("not an address", "Malformed URL: not an address")]
    [InlineData("ftp://files.example/a.bin", "Unsupported URL scheme: ftp")]
    [InlineData(Url, "No network connection")]
    [InlineData("file", null)]
    [InlineData("path", null)]
    [InlineData("missing file", "Cannot read file")]
    public void FetchesThatNeedNoNetworkStillCompleteOnTheNextFrame(string url, string? errorStart)
    {
        using var host = new Host();
        // An answer is ready although none should be asked for, so a request that slipped through
        // would show up in web.Requests.
        var web = new FakeHttpTransport().Answer(Url, "up");
        Http.UseTransport(web);
        var cached = Path.Combine(host.PersistentDataPath, "cache_new_game_banner.png");
        Directory.CreateDirectory(host.PersistentDataPath);
        File.WriteAllBytes(cached, new byte[] { 1, 2, 3 });
        if (url == Url) Device.Reachability = NetworkReachability.None;
        url = url switch
        {
            "file" => "file://" + cached,
            "path" => cached,
            "missing file" => "file://" + cached + ".gone",
            _ => url,
        };

        var fetch = Http.Get(url);
        // Even a failure known at once, such as a malformed address, is held back until the next
        // frame.
        Assert.False(fetch.IsDone);
        host.Step();

        Assert.True(fetch.IsDone);
        Assert.Empty(web.Requests);
        if (errorStart == null)
        {
            Assert.Equal((HttpOutcome.Success, (string?)null), (fetch.Outcome, fetch.Error));
            Assert.Equal(new byte[] { 1, 2, 3 }, fetch.Bytes);
        }
        else
        {
            Assert.Equal(HttpOutcome.ConnectionError, fetch.Outcome);
            // Only the start is compared, as the missing file's message goes on after these words.
            Assert.StartsWith(errorStart, fetch.Error);
            Assert.Empty(fetch.Bytes);
        }
    }

    [Fact]
    public void DisposingAFetchInFlightAbortsItAtTheNextFrame()
    {
        using var host = new Host();
        var web = new FakeHttpTransport().Hang(Url);
        Http.UseTransport(web);
        var fetch = Http.Get(Url);
        // Twenty frames without an answer show that the fetch does not end by itself in that time.
        host.Step(20);
        Assert.False(fetch.IsDone);

        fetch.Dispose();
        host.Step();

        Assert.True(fetch.IsDone);
        Assert.Equal((HttpOutcome.ConnectionError, "Request aborted"), (fetch.Outcome, fetch.Error));
        // The aborted fetch must also leave the module's in-flight count, not just report itself
        // done.
        Assert.Equal(0, Http.Module.InFlight);
    }

    [Fact]
    public void AFailingCompletionHandlerIsLoggedAndOtherFetchesStillComplete()
    {
        LogGuard.Expect("handler broke");
        using var host = new Host();
        using var log = new LogCapture();
        Http.UseTransport(new FakeHttpTransport().Answer(Url, "a").Answer("https://other.example/b", "b"));
        var first = Http.Get(Url);
        var second = Http.Get("https://other.example/b");
        first.Completed += _ => throw new InvalidOperationException("handler broke");

        // Both answers fall due in this one Step, so the handler's exception must not keep the
        // second fetch from completing.
        host.Step();

        Assert.True(second.IsDone);
        Assert.Equal("b", second.Text);
        Assert.Contains("InvalidOperationException: handler broke", log.Texts(LogLevel.Exception));
    }

    [Fact]
    public void EachAnswerIsAFreshCopyAndEachHostStartsWithAFreshFakeTransport()
    {
        // The block disposes this host before the next one is created.
        using (var host = new Host())
        {
            var web = new FakeHttpTransport().Answer(Url, Encoding.UTF8.GetBytes("abc"));
            Http.UseTransport(web);
            var first = Http.Get(Url);
            host.Step();
            // If answers shared one array, this write would make the second text "Xbc".
            first.Bytes[0] = (byte)'X';
            var second = Http.Get(Url);
            host.Step();
            Assert.Equal("abc", second.Text);
            Assert.Equal(2, web.CountOf(Url));
        }

        // In a test run every host starts with a fake of its own, never a transport left by the last host.
        using var next = new Host();
        Assert.IsType<FakeHttpTransport>(Http.Module.Transport);
        Assert.Empty(((FakeHttpTransport)Http.Module.Transport).Requests);
    }

    /// <summary>
    /// The cap is inclusive: with a limit of 8, a body of 8 bytes fits and one of 9 fails.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void AFakeOrFileBodyPastTheHostsCapFailsTheFetch(int length, bool fits)
    {
        using var host = new Host();
        Http.Module.MaxBodyBytes = 8;
        Http.UseTransport(new FakeHttpTransport().Answer(Url, new byte[length]));
        string file = Path.Combine(host.PersistentDataPath, "body.bin");
        Directory.CreateDirectory(host.PersistentDataPath);
        File.WriteAllBytes(file, new byte[length]);

        var fetches = new[] { Http.Get(Url), Http.Get(file) };
        host.Step(2);

        // Same order as the fetches: the transport's message first, then the file's.
        string[] tooLarge = ["Response body larger than 8 bytes", "Cannot read file " + file + ": it is larger than 8 bytes, the most a fetch takes"];
        for (int i = 0; i < fetches.Length; i++)
        {
            // A body over the cap leaves no bytes at all, not the first 8.
            Assert.Equal(fits ? (HttpOutcome.Success, length, null) : (HttpOutcome.ConnectionError, 0, tooLarge[i]),
                (fetches[i].Outcome, fetches[i].Bytes.Length, fetches[i].Error));
        }
    }

    /// <summary>
    /// A file address reads regular files only, and says why it reads nothing else: a pipe is not
    /// opened (the open would wait for a writer for ever) and a link to an endless device is not
    /// read until memory runs out.
    /// </summary>
    [UnixTheory]
    [InlineData(OddFiles.PIPE, "it is a pipe or a device, not a regular file")]
    [InlineData(OddFiles.ENDLESS_DEVICE, "it is a pipe or a device, not a regular file")]
    [InlineData(OddFiles.FOLDER, "it is a folder")]
    public void AFileFetchReadsRegularFilesOnlyAndSaysWhy(string kind, string why)
    {
        using var host = new Host();
        Directory.CreateDirectory(host.PersistentDataPath);
        string file = Path.Combine(host.PersistentDataPath, "document.json");
        OddFiles.Make(kind, file);

        // Get runs on a pool thread with a time limit because opening a pipe that has no writer
        // would block, and would hang the whole test run.
        var fetching = Task.Run(() => Http.Module.Get(file));
        bool returned = fetching.Wait(TimeSpan.FromSeconds(10));
        // Comes before the assertion, which would throw and leave the pool thread stuck in its
        // open.
        if (!returned && kind == OddFiles.PIPE) OddFiles.Release(file);
        Assert.True(returned, "the fetch of a " + kind + " did not return");
        host.Step(2);

        var fetch = fetching.Result;
        Assert.Equal((HttpOutcome.ConnectionError, "Cannot read file " + file + ": " + why), (fetch.Outcome, fetch.Error));
    }
}
