/*
 * Holds the project table of the architecture page against the solution and its project files.
 * Table reads the rows, SolutionProjects the folders in the solution, and References what a
 * project file names; Listed turns a row's last column into a set that can be compared with it.
 * Projects under src/ need an exact row each, while the others need only fall under a row, which
 * may be a pattern.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Lanekeep.Tests;

/// <summary>The project table of docs/architecture.md says what each project references: it must say what the project files say.</summary>
public partial class ArchitecturePageTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        // Climbs from the test output folder to the first parent that holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanekeep.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: no Lanekeep.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// "| `src/A/` | text | X, Y |" gives the path "src/A/" and the refs "X, Y", the last cell.
    /// Lines whose first cell is not in backticks, such as a header, do not match.
    /// </summary>
    [GeneratedRegex(@"^\| `(?<path>[^`]+)` \|.*\| (?<refs>[^|]+) \|$")]
    private static partial Regex Row();

    /// <summary>The table's rows: the project folder (or folder pattern) each names, and its References column.</summary>
    private static Dictionary<string, string> Table()
    {
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(Path.Combine(Root, "docs", "architecture.md")))
            if (Row().Match(line) is { Success: true } m) rows[m.Groups["path"].Value.TrimEnd('/')] = m.Groups["refs"].Value.Trim();
        // A path listed twice keeps its last row, since the indexer overwrites.
        return rows;
    }

    /// <summary>The solution's projects, as folders relative to the root ("src/Lanekeep.Engine").</summary>
    private static List<string> SolutionProjects() =>
        XDocument.Load(Path.Combine(Root, "Lanekeep.slnx")).Descendants("Project")
            .Select(p => Path.GetDirectoryName(p.Attribute("Path")!.Value)!.Replace('\\', '/'))
            .ToList();

    /// <summary>What a project file references, as the table writes it: projects by their name after "Lanekeep.", packages by their own.</summary>
    private static SortedSet<string> References(string folder)
    {
        // Single throws unless the folder holds exactly one project file.
        var project = XDocument.Load(Directory.GetFiles(Path.Combine(Root, folder), "*.csproj").Single());
        var projects = project.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')))
            .Select(name => name.StartsWith("Lanekeep.", StringComparison.Ordinal) ? name["Lanekeep.".Length..] : name);
        var packages = project.Descendants("PackageReference").Select(r => r.Attribute("Include")!.Value);
        return new SortedSet<string>(projects.Concat(packages), StringComparer.Ordinal);
    }

    /// <summary>
    /// The word "nothing" stands for the empty set; without this case it would be read as the name
    /// of a reference.
    /// </summary>
    private static SortedSet<string> Listed(string column) =>
        new(column == "nothing" ? [] : column.Split(", ").Select(r => r.Trim()), StringComparer.Ordinal);

    [Fact]
    public void Every_source_project_has_a_row_that_lists_exactly_what_its_project_file_references()
    {
        var table = Table();
        var sources = SolutionProjects().Where(p => p.StartsWith("src/", StringComparison.Ordinal)).ToList();
        // With too short a list the loop below would have little or nothing to check and would
        // still pass.
        Assert.True(sources.Count >= 8, "the solution's source projects were not found");

        var wrong = new List<string>();
        foreach (var folder in sources)
        {
            // Mismatches are gathered, so one failing run names them together.
            if (!table.TryGetValue(folder, out var column)) { wrong.Add($"{folder} has no row"); continue; }
            var listed = Listed(column);
            var actual = References(folder);
            if (!listed.SetEquals(actual))
                wrong.Add($"{folder}: the page says {string.Join(", ", listed)}; the project file references {string.Join(", ", actual)}");
        }
        // The other direction: rows left behind by a project that is no longer in the solution.
        foreach (var row in table.Keys.Where(k => k.StartsWith("src/", StringComparison.Ordinal) && !sources.Contains(k)))
            wrong.Add($"{row} has a row but is no project of the solution");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Every_other_project_of_the_solution_falls_under_a_row()
    {
        var patterns = Table().Keys.Where(k => !k.StartsWith("src/", StringComparison.Ordinal))
            .Select(k => new Regex("^" + Regex.Escape(k).Replace(@"\*", "[^/]*") + "(/|$)"))
            .ToList();
        var others = SolutionProjects().Where(p => !p.StartsWith("src/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(others);
        Assert.All(others, p => Assert.True(patterns.Any(r => r.IsMatch(p)), $"{p} falls under no row of the project table"));
    }
}
