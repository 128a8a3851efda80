using Xunit;

namespace Testing;

/// <summary>Joins that cannot hang a run: a thread that does not end in time fails the test.</summary>
public static class Threads
{
    /// <summary>Long enough for any test thread on a loaded machine, short of the run's hang time-out.</summary>
    public static readonly TimeSpan JoinLimit = TimeSpan.FromSeconds(30);

    public static void JoinAll(IEnumerable<Thread> threads)
    {
        foreach (var thread in threads) Join(thread);
    }

    public static void Join(Thread thread) =>
        Assert.True(thread.Join(JoinLimit), $"thread '{thread.Name ?? thread.ManagedThreadId.ToString()}' did not end within {JoinLimit.TotalSeconds} s");
}
