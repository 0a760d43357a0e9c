namespace Lanekeep.Game.Content.Data;

/// <summary>
/// A content file that ships beside the program in Content/<i>folder</i> and is also built into the
/// game, so that a missing or broken copy on disk gives way to the one the game was built with.
/// </summary>
/// <param name="parse">reads the file's text, given the name to blame in its faults</param>
/// <param name="fields">the file's field reader, for the name to blame</param>
internal sealed class ShippedFile<T>(string fileName, string folder, Func<string, string, T> parse, Func<string, JsonFields> fields)
{
    /// <summary>The file beside the program.</summary>
    public string ShippedPath => Path.Combine(AppContext.BaseDirectory, "Content", folder, fileName);

    public T Load(string path)
    {
        string file = Path.GetFileName(path);
        return parse(file, fields(file).Text(File.ReadAllBytes(path)));
    }

    /// <summary>The copy built into the game.</summary>
    public T BuiltIn()
    {
        string resource = $"Lanekeep.Game.Content.{folder}.{fileName}";
        using var stream = typeof(ShippedFile<T>).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The game was built without its {fileName}.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        string file = fileName + " (built in)";
        return parse(file, fields(file).Text(bytes.ToArray()));
    }

    /// <summary>The file at <paramref name="path"/>; when it is missing or broken, the built-in copy, with the reason.</summary>
    public T LoadOrBuiltIn(string path, out string? problem)
    {
        problem = null;
        try { return Load(path); }
        catch (DataFileException e) { problem = e.Message; }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { problem = $"{fileName}: (file): missing from {Path.GetDirectoryName(path)}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"{fileName}: (file): cannot be read ({e.Message})"; }
        // Any other fault of the file still must not stop the game: the built-in copy is known to load.
        catch (Exception e) { problem = $"{fileName}: (file): cannot be used ({e.GetType().Name}: {e.Message})"; }
        return BuiltIn();
    }
}
