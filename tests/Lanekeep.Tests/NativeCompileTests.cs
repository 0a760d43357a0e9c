using System.Xml.Linq;

namespace Lanekeep.Tests;

/// <summary>
/// The native Linux program keeps only what its compiler sees used, but templates are copied and
/// components' moments found by reading the game's types: each of the game's own assemblies must be
/// kept whole, or a battle there would quietly lose components' fields and steps.
/// </summary>
public class NativeCompileTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanekeep.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: no Lanekeep.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The game's own projects the program is built from: itself and every project it reaches.</summary>
    private static SortedSet<string> GameProjects()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>([Path.Combine(Root, "src", "Lanekeep", "Lanekeep.csproj")]);
        while (pending.TryPop(out var file))
        {
            if (!found.Add(Path.GetFileNameWithoutExtension(file))) continue;
            foreach (var reference in XDocument.Load(file).Descendants("ProjectReference"))
                pending.Push(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, reference.Attribute("Include")!.Value.Replace('\\', '/'))));
        }
        return found;
    }

    [Fact]
    public void Every_assembly_of_the_game_is_kept_whole_in_the_native_program()
    {
        var kept = XDocument.Load(Path.Combine(Root, "src", "NativeCompile.props")).Descendants("TrimmerRootAssembly")
            .Select(e => e.Attribute("Include")!.Value);
        var projects = GameProjects();
        Assert.Contains("Lanekeep.Engine", projects);
        Assert.Equal(projects, new SortedSet<string>(kept, StringComparer.Ordinal));
    }
}
