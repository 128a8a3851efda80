using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Platform.Tests.DeviceLayer;

/// <summary>
/// A fetch's failure is had by the fetch or by nobody: it never surfaces as an unobserved task
/// exception when the host or the fetch is gone before the failure is read.
/// </summary>
public sealed class HttpFetchFaultTests : IDisposable
{
    private const string Url = "http://notice.example/qz/notify_7.json";

    private readonly ConcurrentQueue<string> unobserved = new();

    public HttpFetchFaultTests() => TaskScheduler.UnobservedTaskException += OnUnobserved;

    public void Dispose() => TaskScheduler.UnobservedTaskException -= OnUnobserved;

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        foreach (var e in args.Exception.InnerExceptions) unobserved.Enqueue(e.Message);
    }

    /// <summary>A transport whose answers the test gives, after the host may be gone; it ignores cancels.</summary>
    private sealed class LateTransport : IHttpTransport
    {
        public readonly List<(TaskCompletionSource<HttpAnswer> Answer, CancellationToken Cancel)> Asked = new();

        public Task<HttpAnswer> GetAsync(Uri url, long maxBodyBytes, CancellationToken cancel)
        {
            var answer = new TaskCompletionSource<HttpAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
            Asked.Add((answer, cancel));
            return answer.Task;
        }
    }

    [Theory]
    [InlineData("no network, host disposed")]
    [InlineData("malformed, host disposed")]
    [InlineData("unsupported, host disposed")]
    [InlineData("late fault, host disposed")]
    [InlineData("no network, fetch disposed")]
    [InlineData("late fault, fetch disposed")]
    public void AFailureNobodyIsLeftToReadIsNeverAnUnobservedTaskException(string path)
    {
        string marker = Guid.NewGuid().ToString("N");
        Run(path, marker);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        string expected = path.StartsWith("no network", StringComparison.Ordinal) ? "No network connection" : marker;
        Assert.DoesNotContain(unobserved, m => m.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void EndingTheHostAbortsItsFetchesInFlightWithoutCompletingThem()
    {
        var late = new LateTransport();
        HttpFetch fetch;
        int completions = 0;
        using (var host = new Host())
        {
            Http.UseTransport(late);
            fetch = Http.Get(Url);
            fetch.Completed += _ => completions++;
            host.Step();
            Assert.False(late.Asked[0].Cancel.IsCancellationRequested);
        }

        Assert.True(late.Asked[0].Cancel.IsCancellationRequested);
        Assert.False(fetch.IsDone);
        Assert.Equal(0, completions);
    }

    // Kept out of the caller's frame so that the host, its fetches and their tasks are unreachable once it returns.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Run(string path, string marker)
    {
        var host = new Host();
        var late = new LateTransport();
        Http.UseTransport(late);
        if (path.StartsWith("no network", StringComparison.Ordinal)) Device.Reachability = NetworkReachability.None;
        string url = path.Split(',')[0] switch
        {
            "malformed" => "not an address " + marker,
            "unsupported" => "ftp" + marker + "://files.example/a.bin",
            _ => Url,
        };
        var fetch = Http.Get(url);
        if (path.EndsWith("fetch disposed", StringComparison.Ordinal))
        {
            fetch.Dispose();
            host.Step();
            Assert.Equal((HttpOutcome.ConnectionError, "Request aborted"), (fetch.Outcome, fetch.Error));
        }
        host.Dispose();
        // The transport may fail long after the host and the fetch are gone.
        foreach (var (answer, _) in late.Asked) answer.TrySetException(new HttpRequestException("Connection reset " + marker));
    }
}
