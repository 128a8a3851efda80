using System.Reflection;
using Platform;
using Xunit.Sdk;

namespace Testing;

/// <summary>
/// Put on a test assembly (<c>[assembly: FailOnUnexpectedErrors]</c>): each test fails when an
/// error or exception was logged during it that it did not declare through <see cref="LogGuard"/>.
/// The assembly's tests must run one at a time, as every host is one process.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnUnexpectedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LogGuard.Begin();

    public override void After(MethodInfo methodUnderTest)
    {
        var unexpected = LogGuard.End();
        if (unexpected.Count == 0) return;
        var lines = unexpected.Take(10).Select(e => $"  [{e.Level}] {e.Text}");
        var more = unexpected.Count > 10 ? $"\n  ... and {unexpected.Count - 10} more" : "";
        throw new XunitException(
            $"{unexpected.Count} unexpected error(s) logged (declare expected ones with LogGuard.Expect):\n"
            + string.Join("\n", lines) + more);
    }
}
