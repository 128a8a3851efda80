using System.Reflection;
using System.Runtime.Loader;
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

        var declared = DeclaredTests(root);
        var missing = named.Where(n => !declared.Contains(n)).ToList();
        Assert.True(missing.Count == 0, PAGE + " names tests that do not exist:\n  " + string.Join("\n  ", missing));
    }

    [Fact]
    public void ATestIsABacktickedClassEndingInTestsAndAMethod()
    {
        const string text = "`DeathTests.ASecondDeath`, `Actor.MAX_BLOOD_DROPS`, `SMathTests.A_b`, `x DeathTests.Die`";
        Assert.Equal(new[] { "DeathTests.ASecondDeath", "SMathTests.A_b" }, NamedTests(text));
    }

    /// <summary>
    /// Only what the runner runs counts: a public method with a fact attribute (a theory is one) of
    /// a public class that can be made, its own or inherited; a helper or a method without one does not.
    /// </summary>
    [Fact]
    public void OnlyMethodsTheRunnerRunsAreDeclaredTests()
    {
        var declared = TestsOf(typeof(DecisionsPageTests).Assembly);

        Assert.Contains("DecisionsPageTests.EveryTestThePageNamesExists", declared);
        Assert.Contains("DecisionsPageTests.OnlyMethodsTheRunnerRunsAreDeclaredTests", declared);
        Assert.DoesNotContain("DecisionsPageTests.NamedTests", declared);
        Assert.DoesNotContain("DecisionsPageTests.RepositoryRoot", declared);
        Assert.DoesNotContain(declared, d => d.StartsWith("SkirmishRun.", StringComparison.Ordinal));
    }

    /// <summary>The backticked "SomethingTests.Method" names of a text, in order.</summary>
    private static List<string> NamedTests(string markdown) =>
        Regex.Matches(markdown, "`([A-Za-z0-9_]+Tests\\.[A-Za-z0-9_]+)`").Select(m => m.Groups[1].Value).ToList();

    /// <summary>
    /// "Class.Method" for every test of every test project, read from the assemblies as built next
    /// to this one (this project references them all, so they are built first).
    /// </summary>
    private static HashSet<string> DeclaredTests(string root)
    {
        // This assembly sits in tests/Skirmish.Tests/<output folders>/; the others sit in the same folders of their own projects.
        string own = Path.GetDirectoryName(typeof(DecisionsPageTests).Assembly.Location)!;
        string ownProject = Path.Combine(root, "tests", "Skirmish.Tests");
        string outputFolders = Path.GetRelativePath(ownProject, own);
        var declared = new HashSet<string>(StringComparer.Ordinal);
        foreach (var project in Directory.EnumerateFiles(Path.Combine(root, "tests"), "*.csproj", SearchOption.AllDirectories))
        {
            if (!File.ReadAllText(project).Contains("<IsTestProject>true</IsTestProject>", StringComparison.Ordinal)) continue;
            string name = Path.GetFileNameWithoutExtension(project);
            string dll = Path.Combine(Path.GetDirectoryName(project)!, outputFolders, name + ".dll");
            Assert.True(File.Exists(dll), $"{dll} is not built: reference {name} from Skirmish.Tests");
            var context = new TestAssemblyContext(dll);
            try
            {
                declared.UnionWith(TestsOf(context.LoadFromAssemblyPath(dll)));
            }
            finally
            {
                context.Unload();
            }
        }
        return declared;
    }

    /// <summary>The tests of one assembly as "Class.Method", the class being the one the runner makes.</summary>
    private static IEnumerable<string> TestsOf(Assembly assembly) =>
        from type in assembly.GetExportedTypes()
        where type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
        from method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
        where method.GetCustomAttributesData().Any(a => IsFact(a.AttributeType))
        select type.Name + "." + method.Name;

    /// <summary>Xunit's fact attribute or one derived from it, by name: each test assembly loads its own copy of xunit.</summary>
    private static bool IsFact(Type? attribute)
    {
        for (; attribute != null; attribute = attribute.BaseType)
        {
            if (attribute.FullName == "Xunit.FactAttribute") return true;
        }
        return false;
    }

    /// <summary>Loads one test assembly with the dependencies its own build lists, apart from this process's.</summary>
    private sealed class TestAssemblyContext(string dll) : AssemblyLoadContext(isCollectible: true)
    {
        private readonly AssemblyDependencyResolver resolver = new(dll);

        protected override Assembly? Load(AssemblyName name) =>
            resolver.ResolveAssemblyToPath(name) is { } path ? LoadFromAssemblyPath(path) : null;
    }

    private static string RepositoryRoot() => RepositoryFolder.Root();
}
