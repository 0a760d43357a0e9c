namespace Lanekeep.Engine;

/// <summary>
/// The debug log: to a file, to the console when asked, and to a capture for tests. The log never stops
/// the game: a file that cannot be opened or written (a full disk) just loses its lines.
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>The name the previous run's log is kept under, beside the new one.</summary>
    public const string PreviousSuffix = ".previous";

    private readonly List<string>? _capture;
    private readonly object _lock = new();
    private TextWriter? _file;
    private UnhandledExceptionEventHandler? _unhandled;

    /// <summary>
    /// A log; with <paramref name="filePath"/>, the lines also go to that file, and the file a previous
    /// run left there is first kept as <c>name.previous.ext</c>.
    /// </summary>
    public DebugLog(bool capture = true, bool console = false, string? filePath = null)
        : this(filePath is null ? null : OpenFile(filePath), capture, console) { }

    /// <summary>A log whose file lines go to <paramref name="file"/>.</summary>
    public DebugLog(TextWriter? file, bool capture = true, bool console = false)
    {
        if (capture) _capture = new List<string>();
        Console = console;
        _file = file;
    }

    public bool Console { get; set; }

    /// <summary>True while lines still reach a file.</summary>
    public bool WritesFile
    {
        get { lock (_lock) return _file is not null; }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lock) return _capture is null ? Array.Empty<string>() : _capture.ToArray(); }
    }

    public void Write(string line)
    {
        lock (_lock)
        {
            _capture?.Add(line);
            if (Console) System.Console.Error.WriteLine(line);
            WriteToFile(line);
        }
    }

    private void WriteToFile(string line)
    {
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Nowhere left to say it but the console; the file gets no more lines this run.
            var broken = _file;
            _file = null;
            try { broken.Dispose(); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            if (!Console) System.Console.Error.WriteLine($"The debug log file cannot be written ({e.Message}); its lines are dropped from now on.");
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

    /// <summary>From now until disposal, an exception nothing caught is written here before the process ends.</summary>
    public void CatchUnhandledExceptions()
    {
        if (_unhandled is not null) return;
        _unhandled = (_, e) => WriteUnhandled(e.ExceptionObject);
        AppDomain.CurrentDomain.UnhandledException += _unhandled;
    }

    internal void WriteUnhandled(object exception) => Write($"Unhandled exception; the game stops: {exception}");

    public void Dispose()
    {
        if (_unhandled is not null) AppDomain.CurrentDomain.UnhandledException -= _unhandled;
        _unhandled = null;
        lock (_lock)
        {
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            _file = null;
        }
    }

    /// <summary>The previous run's file moves to its kept name, then a new one opens; null when no file can be had.</summary>
    private static TextWriter? OpenFile(string filePath)
    {
        try
        {
            var full = Path.GetFullPath(filePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // An empty file holds nothing worth keeping (and a device such as /dev/full reads as empty).
            if (File.Exists(full) && new FileInfo(full).Length > 0) File.Move(full, PreviousPath(full), overwrite: true);
            return new StreamWriter(full, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>"lanekeep.log" keeps the last run as "lanekeep.previous.log".</summary>
    public static string PreviousPath(string filePath) =>
        Path.Combine(Path.GetDirectoryName(filePath) ?? "", Path.GetFileNameWithoutExtension(filePath) + PreviousSuffix + Path.GetExtension(filePath));
}
