namespace Lanekeep;

/// <summary>
/// The command line: an optional mode word, then options. Options take a value as "--name value" or
/// "--name=value"; flags take none. Anything else is an error the caller reports with exit code 2.
/// </summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);

    private CommandLine(string mode) => Mode = mode;

    public string Mode { get; }
    public bool Has(string option) => _values.ContainsKey(option);
    public string? Get(string option) => _values.GetValueOrDefault(option);

    public static readonly IReadOnlyDictionary<string, string> Abbreviations = new Dictionary<string, string>
    {
        ["-h"] = "--help",
        ["-v"] = "--verbose",
    };

    /// <param name="args">the program's arguments</param>
    /// <param name="modes">each mode word (the empty word is the default mode) with the options it takes: name → takes a value</param>
    /// <param name="error">why the line was refused</param>
    public static CommandLine? Parse(IReadOnlyList<string> args, IReadOnlyDictionary<string, IReadOnlyDictionary<string, bool>> modes, out string? error)
    {
        error = null;
        int i = 0;
        string mode = "";
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            mode = args[0];
            i = 1;
            if (!modes.ContainsKey(mode))
            {
                error = $"Unknown mode '{mode}'. Modes: {string.Join(", ", modes.Keys.Where(k => k.Length > 0))}.";
                return null;
            }
        }
        var allowed = modes[mode];
        var line = new CommandLine(mode);
        for (; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            arg = Abbreviations.GetValueOrDefault(arg, arg);
            if (!allowed.TryGetValue(arg, out bool takesValue))
            {
                error = arg.StartsWith('-')
                    ? $"Unknown option '{arg}'{(mode.Length > 0 ? $" for '{mode}'" : "")}. Try --help."
                    : $"Unexpected argument '{arg}'. Try --help.";
                return null;
            }
            if (takesValue && value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"Option '{arg}' needs a value.";
                    return null;
                }
                value = args[++i];
            }
            else if (!takesValue && value is not null)
            {
                error = $"Option '{arg}' takes no value.";
                return null;
            }
            line._values[arg] = value;
        }
        return line;
    }

    /// <summary>"1280x720" → (1280, 720).</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x', '×');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
