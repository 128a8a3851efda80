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
    /// Only what the test runner would run counts: a public method with a fact or theory attribute
    /// (or one derived from them in the tests), outside comments and texts.
    /// </summary>
    [Theory]
    [InlineData("class ATests { [Fact] public void Runs() { } }", "ATests.Runs")]
    [InlineData("class ATests { [Fact, Trait(\"k\", \"v\")] public async Task RunsToo() { } }", "ATests.RunsToo")]
    [InlineData("class ATests {\n    // [Fact]\n    public void AttributeCommentedOut() { }\n}", "")]
    [InlineData("class ATests {\n    // [Fact] public void LineCommentedOut() { }\n}", "")]
    [InlineData("class ATests { /* [Fact]\n public void BlockCommentedOut() { } */ }", "")]
    [InlineData("class ATests { public void WithoutAttribute() { } }", "")]
    [InlineData("class ATests { [InlineData(1)] public void RowsWithoutTheory(int n) { } }", "")]
    [InlineData("class ATests { [Theory] [InlineData(\"]\", new[] { 1 })] public void Row(string s, int[] n) { } }", "ATests.Row")]
    [InlineData("class ATests { const string S = \"[Fact] public void InAText() { }\"; }", "")]
    [InlineData("class ATests { const string S = \"\"\"\n[Fact] public void InARawText() { }\n\"\"\"; }", "")]
    [InlineData("class ATests { string S = @\"a \"\" // b\"; [Fact] public void AfterAVerbatimText() { } }", "ATests.AfterAVerbatimText")]
    [InlineData("class ATests { string S = $\"{(x ? \"}\" : \"{\")}\"; char C = '\"'; [Fact] public void AfterAnInterpolation() { } }", "ATests.AfterAnInterpolation")]
    [InlineData("class ATests { class Helper { } [Xunit.Fact] public void AfterANestedClass() { } }", "ATests.AfterANestedClass")]
    [InlineData("class OnUnixAttribute : FactAttribute { }\nclass ATests { [OnUnix] public void DerivedAttribute() { } }", "ATests.DerivedAttribute")]
    public void OnlyMethodsTheRunnerWouldRunAreDeclaredTests(string source, string declared)
    {
        Assert.Equal(declared.Split(' ', StringSplitOptions.RemoveEmptyEntries), DeclaredTests([("ATests", source)]).Order());
    }

    /// <summary>The test methods under the tests folder; see <see cref="DeclaredTests(IEnumerable{ValueTuple{string, string}})"/>.</summary>
    private static HashSet<string> DeclaredTests(string testsFolder)
    {
        var sources = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(testsFolder, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            sources.Add((Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)));
        }
        return DeclaredTests(sources);
    }

    /// <summary>
    /// "Class.Method" for every test method of the sources, under the class that declares it and
    /// under its file's name (a file may hold small fixture classes before its tests).
    /// </summary>
    private static HashSet<string> DeclaredTests(IEnumerable<(string File, string Source)> sources)
    {
        var files = sources.Select(s => (s.File, Code: CodeOnly(s.Source))).ToList();
        var attributes = TestAttributes(files.Select(f => f.Code));
        var declared = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (file, code) in files)
        {
            foreach (var (type, method, index) in Methods(code))
            {
                if (!AttributesBefore(code, index).Any(attributes.Contains)) continue;
                declared.Add(file + "." + method);
                if (type != null) declared.Add(type + "." + method);
            }
        }
        return declared;
    }

    /// <summary>"Fact", "Theory" and the attributes derived from them in the sources, by short name.</summary>
    private static HashSet<string> TestAttributes(IEnumerable<string> codes)
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { "Fact", "Theory" };
        var derived = codes.SelectMany(c => Regex.Matches(c, "\\bclass\\s+([A-Za-z0-9_]+)Attribute\\s*:\\s*(?:[A-Za-z0-9_]+\\.)*([A-Za-z0-9_]+?)(?:Attribute)?\\b"))
            .Select(m => (Name: m.Groups[1].Value, Base: m.Groups[2].Value)).ToList();
        while (derived.FirstOrDefault(d => names.Contains(d.Base) && !names.Contains(d.Name)) is { Name: not null } next) names.Add(next.Name);
        return names;
    }

    /// <summary>Each public method that may be a test, with the innermost class around it.</summary>
    private static IEnumerable<(string? Type, string Method, int Index)> Methods(string code)
    {
        var headers = Regex.Matches(code, "\\bpublic\\s+(?:async\\s+)?(?:void|Task|ValueTask)\\s+([A-Za-z0-9_]+)\\s*\\(");
        var types = new Stack<(string Name, int Depth)>();
        string? pending = null;
        int depth = 0, at = 0;
        foreach (Match header in headers)
        {
            for (; at < header.Index; at++)
            {
                char c = code[at];
                if (c == '{')
                {
                    depth++;
                    if (pending != null) types.Push((pending, depth));
                    pending = null;
                }
                else if (c == '}')
                {
                    if (types.Count > 0 && types.Peek().Depth == depth) types.Pop();
                    depth--;
                }
                else if (c == ';') pending = null;
                else if (c is 'c' or 'r' or 's' && Regex.Match(code[at..Math.Min(code.Length, at + 80)], "^\\b(?:class|record|struct)\\s+([A-Za-z0-9_]+)") is { Success: true } type
                         && (at == 0 || !char.IsLetterOrDigit(code[at - 1]) && code[at - 1] != '_'))
                {
                    pending = type.Groups[1].Value;
                    at += type.Length - 1;
                }
            }
            yield return (types.Count > 0 ? types.Peek().Name : null, header.Groups[1].Value, header.Index);
        }
    }

    /// <summary>The short names of the attributes written just before a position ("Xunit.FactAttribute" is "Fact").</summary>
    private static IEnumerable<string> AttributesBefore(string code, int index)
    {
        int i = index - 1;
        while (true)
        {
            while (i >= 0 && char.IsWhiteSpace(code[i])) i--;
            if (i < 0 || code[i] != ']') yield break;
            int close = i, level = 0;
            for (; i >= 0; i--)
            {
                if (code[i] == ']') level++;
                else if (code[i] == '[' && --level == 0) break;
            }
            if (i < 0) yield break;
            string section = code[(i + 1)..close];
            i--;
            foreach (var part in TopLevelParts(section))
            {
                var name = Regex.Match(part, "^\\s*(?:[A-Za-z]+\\s*:)?\\s*((?:[A-Za-z0-9_]+\\s*\\.\\s*)*[A-Za-z0-9_]+)");
                if (!name.Success) continue;
                string last = name.Groups[1].Value.Split('.')[^1].Trim();
                yield return last.EndsWith("Attribute", StringComparison.Ordinal) ? last[..^"Attribute".Length] : last;
            }
        }
    }

    private static IEnumerable<string> TopLevelParts(string section)
    {
        int level = 0, from = 0;
        for (int i = 0; i < section.Length; i++)
        {
            char c = section[i];
            if (c is '(' or '[' or '{') level++;
            else if (c is ')' or ']' or '}') level--;
            else if (c == ',' && level == 0)
            {
                yield return section[from..i];
                from = i + 1;
            }
        }
        yield return section[from..];
    }

    /// <summary>The source with its comments and the insides of its texts and characters blanked out.</summary>
    private static string CodeOnly(string source)
    {
        var code = source.ToCharArray();
        int i = 0;
        SkipCode(source, code, ref i, stopAtBrace: false);
        return new string(code);
    }

    /// <summary>Code up to its end, or (in an interpolation hole) up to the brace that closes it.</summary>
    private static void SkipCode(string s, char[] code, ref int i, bool stopAtBrace)
    {
        int braces = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '/' && At(s, i + 1) == '/')
            {
                while (i < s.Length && s[i] != '\n') code[i++] = ' ';
            }
            else if (c == '/' && At(s, i + 1) == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end + 2;
                for (; i < end; i++) code[i] = s[i] == '\n' ? '\n' : ' ';
            }
            else if (c == '\'')
            {
                i++;
                while (i < s.Length && s[i] != '\'' && s[i] != '\n')
                {
                    if (s[i] == '\\') code[i++] = ' ';
                    if (i < s.Length) code[i++] = ' ';
                }
                i++;
            }
            else if (c == '"' || (c is '$' or '@' && (At(s, i + 1) == '"' || (At(s, i + 1) is '$' or '@' && At(s, i + 2) == '"'))))
            {
                SkipText(s, code, ref i);
            }
            else if (c == '{')
            {
                braces++;
                i++;
            }
            else if (c == '}')
            {
                if (stopAtBrace && braces == 0) return;
                braces--;
                i++;
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>A text literal of any kind, from its prefix to past its closing quotes; its insides blanked.</summary>
    private static void SkipText(string s, char[] code, ref int i)
    {
        int dollars = 0;
        bool verbatim = false;
        for (; s[i] != '"'; i++)
        {
            if (s[i] == '$') dollars++;
            else verbatim = true;
        }
        int quotes = 0;
        while (At(s, i + quotes) == '"') quotes++;
        if (quotes >= 3)
        {
            // A raw text ends at the first run of as many quotes; what its holes hold cannot end it sooner.
            i += quotes;
            int end = s.IndexOf(new string('"', quotes), i, StringComparison.Ordinal);
            end = end < 0 ? s.Length : end;
            for (; i < end; i++) code[i] = s[i] == '\n' ? '\n' : ' ';
            i = Math.Min(s.Length, end + quotes);
            return;
        }
        i++;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '"')
            {
                if (verbatim && At(s, i + 1) == '"')
                {
                    code[i] = code[i + 1] = ' ';
                    i += 2;
                    continue;
                }
                i++;
                return;
            }
            if (c == '\\' && !verbatim)
            {
                code[i++] = ' ';
                if (i < s.Length) code[i++] = ' ';
                continue;
            }
            if (dollars > 0 && c == '{')
            {
                if (At(s, i + 1) == '{')
                {
                    code[i] = code[i + 1] = ' ';
                    i += 2;
                    continue;
                }
                int hole = i;
                i++;
                SkipCode(s, code, ref i, stopAtBrace: true);
                for (int k = hole; k <= Math.Min(i, s.Length - 1); k++) code[k] = s[k] == '\n' ? '\n' : ' ';
                i++;
                continue;
            }
            code[i] = c == '\n' ? '\n' : ' ';
            i++;
        }
    }

    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Battle.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Battle.slnx above " + AppContext.BaseDirectory);
    }
}
