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
}
