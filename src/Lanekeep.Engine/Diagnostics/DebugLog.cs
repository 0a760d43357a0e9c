namespace Lanekeep.Engine.Diagnostics;

/// <summary>
/// The debug log: to a file, to the console when asked, and to a capture for tests. The log never stops
/// the game: a file that cannot be opened or written (a full disk) just loses its lines.
/// File lines are buffered and reach the disk when <see cref="Flush"/> is called (the world does so a
/// few times a second of game time and at every scene load), when the buffer fills, on an unhandled
/// exception and at disposal. A file that grows past <see cref="MaxFileChars"/> becomes the one older
/// file kept (<c>name.previous.ext</c>) and a new one starts.
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>The name the previous run's log is kept under, beside the new one.</summary>
    public const string PreviousSuffix = ".previous";

    /// <summary>
    /// About 1 MB of text per file before it is set aside for a new one: a long battle logs every contact
    /// (some 2 to 4 MB in twenty minutes), and the two files kept together stay within 2 MB.
    /// </summary>
    public const long DefaultMaxFileChars = 1L << 20;

    private const int BufferChars = 16 << 10;

    private readonly List<string>? _capture;
    private readonly object _lock = new();
    private readonly string? _path;
    private TextWriter? _file;
    private long _fileChars;
    private UnhandledExceptionEventHandler? _unhandled;

    /// <summary>How much text one file takes before it is set aside (only for a log that opened its file by path).</summary>
    public long MaxFileChars { get; init; } = DefaultMaxFileChars;

    /// <summary>
    /// A log; with <paramref name="filePath"/>, the lines also go to that file, and the file a previous
    /// run left there is first kept as <c>name.previous.ext</c>.
    /// </summary>
    public DebugLog(bool capture = true, bool console = false, string? filePath = null)
        : this(filePath is null ? null : OpenFile(filePath), capture, console)
    {
        if (filePath is not null && _file is not null) _path = Path.GetFullPath(filePath);
    }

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

    /// <summary>False when the lines go nowhere (no file, no console, no capture): then writing costs nothing.</summary>
    public bool IsRead => _capture is not null || _file is not null || Console;

    /// <summary>
    /// Told of every line that reports an exception (see <see cref="ReportsException"/>), after it is
    /// written, whether or not anything reads the lines; on the thread that wrote it.
    /// </summary>
    public event Action<string>? ExceptionWritten;

    /// <summary>Lines the engine writes for an exception it caught: in a moment, routine, tween, handler or task, or one nothing caught.</summary>
    public static bool ReportsException(string line) =>
        line.StartsWith("Exception in ", StringComparison.Ordinal) || line.StartsWith("Unhandled exception", StringComparison.Ordinal);

    public void Write(string line)
    {
        if (IsRead)
        {
            lock (_lock)
            {
                _capture?.Add(line);
                if (Console) System.Console.Error.WriteLine(line);
                WriteToFile(line, null);
            }
        }
        if (ExceptionWritten is { } told && ReportsException(line)) told(line);
    }

    /// <summary>Writes the line <paramref name="first"/> followed by <paramref name="second"/>, joining them only where a whole line must be kept.</summary>
    public void Write(string first, string second)
    {
        if (!IsRead) return;
        lock (_lock)
        {
            _capture?.Add(first + second);
            if (Console)
            {
                var error = System.Console.Error;
                error.Write(first);
                error.WriteLine(second);
            }
            WriteToFile(first, second);
        }
    }

    private void WriteToFile(string first, string? second)
    {
        if (_file is null) return;
        try
        {
            if (second is null) _file.WriteLine(first);
            else
            {
                _file.Write(first);
                _file.WriteLine(second);
            }
            _fileChars += first.Length + (second?.Length ?? 0) + 1;
            if (_path is not null && _fileChars >= MaxFileChars) StartNextFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            DropFile(e);
        }
    }

    /// <summary>Sends the buffered file lines to the disk.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (_file is null) return;
            try { _file.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                DropFile(e);
            }
        }
    }

    /// <summary>The full file becomes the one older file kept, and a new one takes the lines from here on.</summary>
    private void StartNextFile()
    {
        _file!.Dispose();
        _file = OpenFile(_path!);
        _fileChars = 0;
    }

    private void DropFile(Exception e)
    {
        // Nowhere left to say it but the console; the file gets no more lines this run.
        var broken = _file;
        _file = null;
        try { broken?.Dispose(); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        if (!Console) System.Console.Error.WriteLine($"The debug log file cannot be written ({e.Message}); its lines are dropped from now on.");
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

    internal void WriteUnhandled(object exception)
    {
        Write($"Unhandled exception; the game stops: {exception}");
        Flush();
    }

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
            // An empty file holds nothing worth keeping. Whatever only reads as empty (a named pipe, which
            // would hold the game until someone reads it; a link to a device) is replaced by a file.
            if (File.Exists(full))
            {
                if (new FileInfo(full).Length > 0) File.Move(full, PreviousPath(full), overwrite: true);
                else File.Delete(full);
            }
            return new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false), BufferChars);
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
