using Platform;

namespace Testing;

/// <summary>
/// An error no running test could answer for: logged by a test's thread after that test ended, or
/// where no test was running (a fixture, an unobserved task, a thread started outside any test).
/// </summary>
/// <param name="Owner">The ended test whose thread logged it; null when no test owns it.</param>
/// <param name="During">The test running (or last ended) when it was logged, for the report.</param>
public sealed record StrayError(TestScope? Owner, string? During, LogEntry Entry)
{
    public string Describe() => Owner != null
        ? $"logged after '{Owner.Name}' had ended: [{Entry.Level}] {Entry.Text}"
        : $"logged outside any test{(During != null ? $" (during or after '{During}')" : "")}: [{Entry.Level}] {Entry.Text}";
}
