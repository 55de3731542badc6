/*
 * Reads the project files and .editorconfig from the source tree and compares them with the tables
 * of allowed references and package owners. References extracts the names from a project file,
 * Violations turns forbidden ones into readable lines, and a test passes when no line is left.
 * Further tests feed Violations made-up references to show that it does report them. The files are
 * found by walking up from the test's output folder, so the tests must run from inside the
 * repository.
 */
using System.Xml.Linq;

namespace Metroguard.App.Tests;

/// <summary>The projects' references point down the layers only: Engine, then Game and Engine.Desktop, then Content, then App.</summary>
public sealed class LayerTests
{
    /// <summary>What each project under src may reference of ours.</summary>
    private static readonly Dictionary<string, string[]> Allowed = new(StringComparer.Ordinal)
    {
        ["Engine"] = [],
        ["Engine.Desktop"] = ["Engine"],
        ["Game"] = ["Engine"],
        ["Content"] = ["Engine", "Game"],
        ["App"] = ["Engine", "Engine.Desktop", "Game", "Content"],
    };

    /// <summary>Packages that only one layer may take in.</summary>
    private static readonly Dictionary<string, string> PackageOwner = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] = "Engine.Desktop",
    };

    /// <summary>
    /// Climbs from the folder of the running tests until one holds Metroguard.sln. Reaching the
    /// root of the drive without it throws, which gives a clearer failure than a missing project
    /// file would.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Metroguard.sln"))) return d.FullName;
        throw new DirectoryNotFoundException($"no Metroguard.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Relies on the folder under src and the project file having the same name.
    /// </summary>
    private static string ProjectFile(string name) => Path.Combine(RepoRoot(), "src", name, name + ".csproj");

    /// <summary>The names of the projects a project file references, and the packages it takes in.</summary>
    internal static (string[] Projects, string[] Packages) References(string csproj)
    {
        var doc = XDocument.Load(csproj);
        var dir = Path.GetDirectoryName(csproj)!;
        // Matching on the local name finds the elements with or without an XML namespace.
        // Backslashes become slashes so that paths also resolve on Linux:
        // "..\Engine.Desktop\Engine.Desktop.csproj" ends up as "Engine.Desktop", since only the
        // last extension is cut off.
        var projects = doc.Descendants().Where(e => e.Name.LocalName == "ProjectReference")
            .Select(e => (string?)e.Attribute("Include") ?? "")
            .Select(p => Path.GetFileNameWithoutExtension(Path.GetFullPath(Path.Combine(dir, p.Replace('\\', '/')))))
            .ToArray();
        // An entry without an Include attribute becomes an empty name, which has no owner in the
        // package table and so is not reported.
        var packages = doc.Descendants().Where(e => e.Name.LocalName == "PackageReference")
            .Select(e => (string?)e.Attribute("Include") ?? "").ToArray();
        return (projects, packages);
    }

    /// <summary>The references of a project that break the layers, as "Game → Content" lines.</summary>
    internal static string[] Violations(string project, string[] projects, string[] packages)
    {
        // Throws if the project has no entry in the table, so a new project must be added there
        // first.
        var allowed = Allowed[project];
        // Project lines come before package lines. A package that is not in the owner table may be
        // used by any layer, and one that is listed passes only in its owner.
        return projects.Where(r => !allowed.Contains(r, StringComparer.Ordinal)).Select(r => $"{project} → {r}")
            .Concat(packages.Where(p => PackageOwner.TryGetValue(p, out var owner) && owner != project).Select(p => $"{project} → package {p}"))
            .ToArray();
    }

    /// <summary>
    /// Gives the theory one case per entry in the table, so a project added there is checked
    /// without further changes.
    /// </summary>
    public static TheoryData<string> Projects() => new(Allowed.Keys);

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_project_references_only_the_layers_below_it(string project)
    {
        var (projects, packages) = References(ProjectFile(project));
        Assert.Empty(Violations(project, projects, packages));
    }

    [Fact]
    public void Every_project_under_src_has_a_place_in_the_layers()
    {
        // The comparison works in both directions: a project without an entry fails, and so does
        // an entry whose project is gone. Both sides are sorted the same way because the file
        // system promises no order.
        var found = Directory.GetFiles(Path.Combine(RepoRoot(), "src"), "*.csproj", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(Allowed.Keys.Order(StringComparer.Ordinal), found);
    }

    /// <summary>
    /// Each case adds one forbidden reference to the full set of allowed ones. Expecting a single
    /// line back also shows that the allowed ones are not reported.
    /// </summary>
    [Theory]
    [InlineData("Game", "Content", "Game → Content")]
    [InlineData("Game", "Engine.Desktop", "Game → Engine.Desktop")]
    [InlineData("Engine", "Game", "Engine → Game")]
    [InlineData("Engine.Desktop", "Game", "Engine.Desktop → Game")]
    [InlineData("Content", "App", "Content → App")]
    public void A_reference_up_the_layers_is_reported(string project, string reference, string expected) =>
        Assert.Equal([expected], Violations(project, [.. Allowed[project], reference], []));

    [Fact]
    public void The_window_library_outside_the_desktop_layer_is_reported() =>
        Assert.Equal(["Game → package Raylib-cs"], Violations("Game", ["Engine"], ["Raylib-cs"]));

    /// <summary>The analyzer rules switched off in each section of the repository's .editorconfig.</summary>
    internal static IEnumerable<(string Section, string Rule)> Suppressions(string editorconfig)
    {
        // Holds the header that the following rule lines belong to, until the next header replaces
        // it.
        var section = "";
        foreach (var raw in editorconfig.Split('\n'))
        {
            // Trimming also removes the carriage return left over from Windows line endings, which
            // would defeat the EndsWith checks below.
            var line = raw.Trim();
            if (line.StartsWith('[') && line.EndsWith(']')) section = line[1..^1];
            else if (line.StartsWith("dotnet_diagnostic.", StringComparison.Ordinal) && line.EndsWith("= none", StringComparison.Ordinal))
                yield return (section, line["dotnet_diagnostic.".Length..line.IndexOf(".severity", StringComparison.Ordinal)]);
        }
    }

    [Fact]
    public void Analyzer_rules_are_switched_off_only_for_the_game_code_and_tests()
    {
        var text = File.ReadAllText(Path.Combine(RepoRoot(), ".editorconfig"));
        // Keeps the rules switched off outside the three permitted folders. The closing slash
        // matters, as it stops a sibling folder like src/GameTools from passing, and a broad
        // section such as *.cs is caught too.
        var wide = Suppressions(text).Where(s => !s.Section.StartsWith("src/Game/", StringComparison.Ordinal)
            && !s.Section.StartsWith("src/Content/", StringComparison.Ordinal)
            && !s.Section.StartsWith("tests/", StringComparison.Ordinal));
        Assert.Empty(wide);
    }
}
