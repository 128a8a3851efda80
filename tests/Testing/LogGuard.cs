using Platform;

namespace Testing;

/// <summary>
/// What a test declares about the errors it logs. Every error or exception logged in a test run is
/// checked (<see cref="ErrorGuard"/>): a test fails on one it did not declare here. Expectations
/// are matched when the test ends, so a test may declare them before or after the line is logged;
/// they also cover its threads' lines logged after it ended. <see cref="Expect(string)"/> only
/// permits a line; <see cref="Require(string)"/> also fails the test when no such line was logged
/// by its end (for tests whose subject is the line).
/// </summary>
public static class LogGuard
{
    /// <summary>Errors whose text contains the fragment are expected in this test.</summary>
    public static void Expect(string fragment) => Expect(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Errors the predicate accepts are expected in this test.</summary>
    public static void Expect(Func<LogEntry, bool> match) => ErrorGuard.Expect(match);

    /// <summary>
    /// An error whose text contains the fragment must be logged in this test, by its end (its
    /// Dispose included); more than one may be, and all are expected.
    /// </summary>
    public static void Require(string fragment) => Require(e => e.Text.Contains(fragment, StringComparison.Ordinal), "an error containing \"" + fragment + "\"");

    /// <summary>An error the predicate accepts must be logged in this test; <paramref name="what"/> names it in the failure.</summary>
    public static void Require(Func<LogEntry, bool> match, string what) => ErrorGuard.Require(match, what);

    /// <summary>Any error is expected in this test (for tests whose subject is failure logging).</summary>
    public static void ExpectAny() => Expect(_ => true);

    /// <summary>The errors logged so far in this test that nothing declared.</summary>
    public static IReadOnlyList<LogEntry> Unexpected => ErrorGuard.UnexpectedSoFar();
}
