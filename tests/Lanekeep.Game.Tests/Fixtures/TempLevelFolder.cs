using Lanekeep.Game.Content.Data;

namespace Lanekeep.Game.Tests.Fixtures;

/// <summary>A temp copy of the shipped level files, with edits of a test's own; deleted on dispose.</summary>
public sealed class TempLevelFolder : IDisposable
{
    public TempLevelFolder()
    {
        Path = Directory.CreateTempSubdirectory("lanekeep-levels-").FullName;
        foreach (var file in Directory.GetFiles(LevelLoader.LevelsFolder, "*.json"))
            File.Copy(file, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(file)));
    }

    public string Path { get; }

    /// <summary>Replaces <paramref name="find"/> (which must be there) in one level file.</summary>
    public void Edit(string file, string find, string replace)
    {
        string path = System.IO.Path.Combine(Path, file);
        string text = File.ReadAllText(path);
        if (!text.Contains(find, StringComparison.Ordinal)) throw new InvalidOperationException($"{file} has no '{find}' to replace.");
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
