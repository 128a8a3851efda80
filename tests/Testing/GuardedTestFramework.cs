/*
 * Hooks the guard into xunit by overriding one factory at each level: the framework creates the
 * executor, the executor creates the assembly runner, and the runner wraps xunit's message bus.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Testing;

/// <summary>
/// The test framework of every test project: xunit's own, with a hermetic set-up and the error
/// guard on the message bus. Installed by tests/Directory.Build.targets.
/// </summary>
public sealed class GuardedTestFramework : XunitTestFramework
{
    public GuardedTestFramework(IMessageSink messageSink)
        : base(messageSink)
    {
        // Runs in the constructor, before an executor exists, so the network rules are in place
        // for the first test.
        Hermetic.Install();
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink)
        {
        }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            // A run started inside a test would inherit that test's scope and charge its errors
            // there. The change stays within this async method, so the caller keeps its scope.
            ErrorGuard.LeaveScope();
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        public AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            : base(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
        {
        }

        /// <summary>
        /// Each run gets a guard of its own, which the bus disposes.
        /// </summary>
        protected override IMessageBus CreateMessageBus() => new GuardedMessageBus(base.CreateMessageBus(), new ErrorGuard());
    }
}
