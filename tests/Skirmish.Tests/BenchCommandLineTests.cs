using Bench;

namespace Skirmish.Tests;

/// <summary>
/// A first word that is no bench command is refused with exit code 2 and the list of commands,
/// instead of being handed to the benchmark switcher, which would wait at its interactive selection.
/// </summary>
public sealed class BenchCommandLineTests
{
    [Theory]
    [InlineData("swep")]
    [InlineData("Sweep")]
    [InlineData("matches", "--maps", "Island")]
    public void AWordThatIsNoCommandIsRefusedWithTheCommands(params string[] args)
    {
        var errors = new StringWriter();

        int code = BenchCommands.Run(args, errors);

        Assert.Equal(2, code);
        string text = errors.ToString();
        Assert.StartsWith($"bench: \"{args[0]}\" is no command.", text, StringComparison.Ordinal);
        foreach (string command in new[] { "match", "sweep", "paths", "fuzz" }) Assert.Contains(command, text, StringComparison.Ordinal);
        Assert.Contains("Try 'bench --help'.", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bench's refusals name the program and the command, and read as sentences: no command
    /// at all says what to type, a fuzz target that does not exist is refused before anything runs,
    /// a value out of an option's few names the option and them.
    /// </summary>
    [Theory]
    [InlineData("", "bench: name a command (match, sweep, ", "Try 'bench --help'.")]
    [InlineData("sweep|--seeds|x", "bench sweep: --seeds: \"x\" is not a whole number of at least 1.", "Try 'bench sweep --help'.")]
    [InlineData("fuzz|nosuch", "bench fuzz: \"nosuch\" is refused: no fuzz target has that name; --list names them.", "Try 'bench fuzz --help'.")]
    [InlineData("rpc-roundtrip|0", "bench rpc-roundtrip: count: \"0\" is not a whole number of at least 1.", "Try 'bench rpc-roundtrip --help'.")]
    [InlineData("link-echo|--link|foo", "bench link-echo: --link: \"foo\" is no link to measure; give tcp, udp or both.", "Try 'bench link-echo --help'.")]
    public void ARefusalNamesTheProgramAndSaysWhatToType(string line, string first, string last)
    {
        var errors = new StringWriter();

        int code = BenchCommands.Run(line.Length == 0 ? [] : line.Split('|'), errors);

        Assert.Equal(2, code);
        var lines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith(first, lines[0], StringComparison.Ordinal);
        Assert.Equal(last, lines[^1]);
    }
}
