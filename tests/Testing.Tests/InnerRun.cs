using System.Collections.Concurrent;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Testing.Tests;

/// <summary>
/// Runs the tests of an assembly in this process under the shared test framework, as the test
/// runner would, and keeps every message the framework reported.
/// </summary>
public sealed class InnerRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private InnerRun(IReadOnlyList<IMessageSinkMessage> messages) => Messages = messages;

    public IReadOnlyList<IMessageSinkMessage> Messages { get; }

    /// <summary>Each reported result in order: display name, passed or not, and the failure's messages.</summary>
    public IReadOnlyList<(string Name, bool Passed, string Message)> Results =>
        Messages.OfType<ITestResultMessage>().Where(m => m is not ITestSkipped)
            .Select(m => m is ITestFailed f ? (m.Test.DisplayName, false, string.Join("\n", f.Messages)) : (m.Test.DisplayName, true, ""))
            .ToArray();

    /// <summary>The one result of that name.</summary>
    public (string Name, bool Passed, string Message) Result(string name) => Assert.Single(Results, r => r.Name == name);

    /// <param name="watch">
    /// Sees each message as it is reported, in step with the run: messages are reported on the
    /// runner's thread as they are sent, so the run goes on only once the watch has returned.
    /// </param>
    public static InnerRun Of(Assembly assembly, Action<IMessageSinkMessage>? watch = null)
    {
        using var framework = new GuardedTestFramework(new Sink(null, _ => false));
        using var discoverer = framework.GetDiscoverer(Reflector.Wrap(assembly));
        var found = new Sink(null, m => m is IDiscoveryCompleteMessage);
        discoverer.Find(includeSourceInformation: false, found, new Options());
        Assert.True(found.Done.Wait(Limit), "discovery did not finish");
        var cases = found.Messages.OfType<ITestCaseDiscoveryMessage>().Select(m => m.TestCase).ToArray();

        using var executor = framework.GetExecutor(assembly.GetName());
        var run = new Sink(watch, m => m is ITestAssemblyFinished);
        var options = new Options();
        // With xunit's queued reporting the watch ran on a reporter thread behind the runner, so
        // what it set off could come after the run's last report of late errors, and be lost.
        options.SetValue("xunit.execution.SynchronousMessageReporting", true);
        executor.RunTests(cases, run, options);
        Assert.True(run.Done.Wait(Limit), "the inner run did not finish");
        return new InnerRun(run.Messages.ToArray());
    }

    private sealed class Sink : LongLivedMarshalByRefObject, IMessageSink
    {
        private readonly Action<IMessageSinkMessage>? watch;
        private readonly Func<IMessageSinkMessage, bool> last;

        public Sink(Action<IMessageSinkMessage>? watch, Func<IMessageSinkMessage, bool> last)
        {
            this.watch = watch;
            this.last = last;
        }

        public ConcurrentQueue<IMessageSinkMessage> Messages { get; } = new();

        public ManualResetEventSlim Done { get; } = new();

        public bool OnMessage(IMessageSinkMessage message)
        {
            Messages.Enqueue(message);
            watch?.Invoke(message);
            if (last(message)) Done.Set();
            return true;
        }
    }

    private sealed class Options : ITestFrameworkDiscoveryOptions, ITestFrameworkExecutionOptions
    {
        private readonly Dictionary<string, object?> values = new();

        public TValue GetValue<TValue>(string name) => values.TryGetValue(name, out var v) && v is TValue t ? t : default!;

        public void SetValue<TValue>(string name, TValue value) => values[name] = value;
    }
}
