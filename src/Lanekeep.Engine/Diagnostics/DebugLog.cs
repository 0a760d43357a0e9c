namespace Lanekeep.Engine;

/// <summary>The debug log: to a file, to the console when asked, and to a capture for tests.</summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string>? _capture;
    private readonly object _lock = new();
    private StreamWriter? _file;

    public DebugLog(bool capture = true, bool console = false, string? filePath = null)
    {
        if (capture) _capture = new List<string>();
        Console = console;
        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(filePath, append: false) { AutoFlush = true };
            }
            catch (IOException) { _file = null; }
            catch (UnauthorizedAccessException) { _file = null; }
        }
    }

    public bool Console { get; set; }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lock) return _capture is null ? Array.Empty<string>() : _capture.ToArray(); }
    }

    /// <summary>False when the lines go nowhere (no file, no console, no capture): then writing costs nothing.</summary>
    public bool IsRead => _capture is not null || _file is not null || Console;

    public void Write(string line)
    {
        if (!IsRead) return;
        lock (_lock)
        {
            _capture?.Add(line);
            _file?.WriteLine(line);
            if (Console) System.Console.Error.WriteLine(line);
        }
    }

    /// <summary>Writes the line <paramref name="first"/> followed by <paramref name="second"/>, joining them only where a whole line must be kept.</summary>
    public void Write(string first, string second)
    {
        if (!IsRead) return;
        lock (_lock)
        {
            _capture?.Add(first + second);
            if (_file is not null)
            {
                _file.Write(first);
                _file.WriteLine(second);
            }
            if (Console)
            {
                var error = System.Console.Error;
                error.Write(first);
                error.WriteLine(second);
            }
        }
    }

    public bool Contains(string line)
    {
        lock (_lock) return _capture?.Contains(line) ?? false;
    }

    public void ClearCapture()
    {
        lock (_lock) _capture?.Clear();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
