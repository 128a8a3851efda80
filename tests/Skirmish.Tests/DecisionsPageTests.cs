using System.Text.RegularExpressions;

namespace Skirmish.Tests;

/// <summary>
/// docs/decisions.md names, for every departure from the game's design, the test that holds it.
/// A test renamed or removed without the page must fail here, or the page points at nothing.
/// </summary>
public sealed class DecisionsPageTests
{
    private const string PAGE = "docs/decisions.md";

    [Fact]
    public void EveryTestThePageNamesExists()
    {
        string root = RepositoryRoot();
        var named = NamedTests(File.ReadAllText(Path.Combine(root, PAGE)));
        Assert.True(named.Count > 50, $"{PAGE} names only {named.Count} tests");

        var declared = DeclaredTests(Path.Combine(root, "tests"));
        var missing = named.Where(n => !declared.Contains(n)).ToList();
        Assert.True(missing.Count == 0, PAGE + " names tests that do not exist:\n  " + string.Join("\n  ", missing));
    }

    [Fact]
    public void ATestIsABacktickedClassEndingInTestsAndAMethod()
    {
        const string text = "`DeathTests.ASecondDeath`, `Actor.MAX_BLOOD_DROPS`, `SMathTests.A_b`, `x DeathTests.Die`";
        Assert.Equal(new[] { "DeathTests.ASecondDeath", "SMathTests.A_b" }, NamedTests(text));
    }

    /// <summary>The backticked "SomethingTests.Method" names of a text, in order.</summary>
    private static List<string> NamedTests(string markdown) =>
        Regex.Matches(markdown, "`([A-Za-z0-9_]+Tests\\.[A-Za-z0-9_]+)`").Select(m => m.Groups[1].Value).ToList();

    /// <summary>
    /// "Class.Method" for every public test method under the tests folder, under the class that
    /// declares it and under its file's name (a file may hold small fixture classes before its tests).
    /// </summary>
    private static HashSet<string> DeclaredTests(string testsFolder)
    {
        var declared = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(testsFolder, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            string? type = null;
            foreach (var line in File.ReadLines(file))
            {
                var cls = Regex.Match(line, "\\bclass ([A-Za-z0-9_]+)");
                if (cls.Success) type = cls.Groups[1].Value;
                var method = Regex.Match(line, "public (?:async Task|void) ([A-Za-z0-9_]+)\\(");
                if (!method.Success) continue;
                declared.Add(Path.GetFileNameWithoutExtension(file) + "." + method.Groups[1].Value);
                if (type != null) declared.Add(type + "." + method.Groups[1].Value);
            }
        }
        return declared;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Battle.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Battle.slnx above " + AppContext.BaseDirectory);
    }
}
