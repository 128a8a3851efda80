namespace Testing.Fixtures;

/// <summary>The texts the fixtures log, so the guard's tests can look for them.</summary>
public static class Faults
{
    public const string Constructor = "fixture: error in the constructor";
    public const string Dispose = "fixture: error in Dispose";
    public const string Late = "fixture: late error of a background thread";
    public const string LateExpected = "fixture: late error that its test expected";
    public const string Outside = "fixture: error of a thread that belongs to no test";
    public const string Unobserved = "fixture: unobserved task fault";
    public const string Listener = "fixture: a log listener broke";
    public const string Declared = "fixture: an error the test declared";
    public const string Required = "fixture: an error the test required";

    /// <summary>Opened by the inner run's caller once the test that started the late thread has ended.</summary>
    public static readonly ManualResetEventSlim LateGate = new();

    /// <summary>Set by the late thread after it logged.</summary>
    public static readonly ManualResetEventSlim LateDone = new();

    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
}
