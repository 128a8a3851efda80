using System.Text.RegularExpressions;

namespace Skirmish.Tests;

/// <summary>
/// docs/architecture.md is a map of the code: every file and folder it names must exist, spelt
/// with the same case, so a move or a rename that leaves the map stale fails here. The check is
/// case-sensitive on every file system, not only on those that are.
/// </summary>
public sealed class ArchitectureMapTests
{
    private const string MAP = "docs/architecture.md";

    /// <summary>The folders a path in the map starts from.</summary>
    private static readonly string[] Roots = ["src", "tests", "bench", "docs"];

    /// <summary>A bare name with one of these endings names a file somewhere under the roots.</summary>
    private static readonly string[] FileEndings = [".cs", ".csproj", ".slnx", ".props", ".md", ".json", ".proto", ".txt"];

    /// <summary>Build output is not part of the repository.</summary>
    private static readonly string[] SkippedFolders = ["bin", "obj", ".git"];

    [Fact]
    public void EveryPathTheMapNamesExists()
    {
        string root = RepositoryRoot();
        var named = NamedPaths(File.ReadAllText(Path.Combine(root, MAP)));
        Assert.Contains(named, p => p.StartsWith("src/", StringComparison.Ordinal));

        var missing = named.Where(p => !Exists(root, p)).ToList();
        Assert.True(missing.Count == 0, MAP + " names what is not in the repository:\n  " + string.Join("\n  ", missing));
    }

    [Theory]
    [InlineData("src/Platform/Core/Host.cs", true)]
    [InlineData("src/Platform/Core/", true)]
    [InlineData("src/Platform", true)]
    [InlineData("Host.cs", true)]
    [InlineData("src/platform/Core/Host.cs", false)]
    [InlineData("src/Platform/core/Host.cs", false)]
    [InlineData("src/Platform/Core/host.cs", false)]
    [InlineData("host.cs", false)]
    [InlineData("src/Platform/Core/Host.cs/", false)]
    [InlineData("src/Platform/Core/Nowhere.cs", false)]
    public void ThePathCheckGoesByExactSpelling(string path, bool exists) =>
        Assert.Equal(exists, Exists(RepositoryRoot(), path));

    [Fact]
    public void PathsAreTheBacktickedNamesUnderTheRootsAndBareFileNames()
    {
        const string text = """
            `src/Game/net/` and `tests/Peers/Peers.csproj`, `Host.cs`; not `Host.ProcessReset`,
            `foundation/`, `grep -rn src/Game`, `dotnet test` or `Host.Module<T>`.
            ```
            `src/InAFencedBlock.cs`
            ```
            """;
        Assert.Equal(new[] { "src/Game/net/", "tests/Peers/Peers.csproj", "Host.cs" }, NamedPaths(text));
    }

    /// <summary>The backticked names of a Markdown text that read as repository paths, in order.</summary>
    private static List<string> NamedPaths(string markdown)
    {
        // Fenced blocks hold commands and output, not names.
        string prose = Regex.Replace(markdown, "^```.*?^```[^\\n]*$", "", RegexOptions.Singleline | RegexOptions.Multiline);
        return Regex.Matches(prose, "`([^`\\n]+)`")
            .Select(m => m.Groups[1].Value)
            .Where(IsPath)
            .ToList();
    }

    private static bool IsPath(string token)
    {
        if (token.Any(char.IsWhiteSpace)) return false;
        string first = token.Split('/')[0];
        if (token.Contains('/')) return Roots.Contains(first, StringComparer.Ordinal);
        return Regex.IsMatch(token, "^[A-Za-z0-9_.-]+$") && FileEndings.Any(e => token.EndsWith(e, StringComparison.Ordinal));
    }

    /// <summary>A path from the root, or a bare file name found under the roots or at the root.</summary>
    private static bool Exists(string root, string path)
    {
        if (!path.Contains('/'))
        {
            return HasEntry(root, path, folders: false, files: true)
                || Roots.Where(r => HasEntry(root, r, folders: true, files: false))
                    .Any(r => FileNamedUnder(Path.Combine(root, r), path));
        }
        // A trailing slash names a folder; without one the last part may be either.
        bool folderOnly = path.EndsWith('/');
        var parts = path.TrimEnd('/').Split('/');
        string current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            bool last = i == parts.Length - 1;
            if (!HasEntry(current, parts[i], folders: true, files: last && !folderOnly)) return false;
            current = Path.Combine(current, parts[i]);
        }
        return true;
    }

    /// <summary>Whether the folder holds an entry of exactly that name (ordinal, whatever the file system does).</summary>
    private static bool HasEntry(string inFolder, string name, bool folders, bool files) =>
        (folders && Directory.EnumerateDirectories(inFolder).Any(d => Path.GetFileName(d) == name))
        || (files && Directory.EnumerateFiles(inFolder).Any(f => Path.GetFileName(f) == name));

    private static bool FileNamedUnder(string folder, string name)
    {
        if (Directory.EnumerateFiles(folder).Any(f => Path.GetFileName(f) == name)) return true;
        return Directory.EnumerateDirectories(folder)
            .Where(d => !SkippedFolders.Contains(Path.GetFileName(d), StringComparer.Ordinal))
            .Any(d => FileNamedUnder(d, name));
    }

    private static string RepositoryRoot() => RepositoryFolder.Root();
}
