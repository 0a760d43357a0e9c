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

    /// <summary>Writes <paramref name="value"/> as the number of the top-level field <paramref name="field"/>, whatever it held.</summary>
    public void SetNumber(string file, string field, string value)
    {
        string path = System.IO.Path.Combine(Path, file);
        string text = File.ReadAllText(path);
        var number = new System.Text.RegularExpressions.Regex($"\"{field}\": -?[0-9.]+");
        if (!number.IsMatch(text)) throw new InvalidOperationException($"{file} has no number field '{field}'.");
        File.WriteAllText(path, number.Replace(text, $"\"{field}\": {value}", 1));
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
