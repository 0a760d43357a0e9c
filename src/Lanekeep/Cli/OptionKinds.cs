using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Lanekeep.Cli;

/// <summary>A window size in pixels, written "1280x720".</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 64, Max = 16384;
    public static readonly WindowSize Default = new(1280, 720);

    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        var parts = text.ToLowerInvariant().Split('x', '×');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w is < Min or > Max || h is < Min or > Max) return false;
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>Reads one option value; false when the text is not a value the option takes.</summary>
public delegate bool ValueReader<T>(string text, out T value);

/// <summary>
/// The kinds of option the modes take, each parsed strictly: a value that is not what the option
/// wants is a parse error naming the option and the value, never a quiet fallback.
/// </summary>
public static class OptionKinds
{
    public static Option<bool> Verbose() => new("--verbose", "-v") { Description = "Also write the debug log to the console." };

    /// <summary>A whole number in [min, max].</summary>
    public static Option<int> WholeNumber(string name, string description, int min, int max, int defaultValue) =>
        Strict(name, description, "N", (string text, out int n) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= min && n <= max,
            $"a whole number from {min} to {max}", () => defaultValue);

    /// <summary>A finite number of seconds above 0 and at most <paramref name="max"/>; null when not given.</summary>
    public static Option<double?> Seconds(string name, string description, double max) =>
        Strict(name, description, "SECONDS", (string text, out double? seconds) =>
        {
            bool ok = double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s > 0 && s <= max;
            seconds = ok ? s : null;
            return ok;
        }, $"a number of seconds above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}", null);

    /// <summary>One of the enum's names, in any case; numbers are refused (they would slip past the names).</summary>
    public static Option<T> Named<T>(string name, string description, T defaultValue) where T : struct, Enum
    {
        var names = Enum.GetNames<T>().Select(n => n.ToLowerInvariant()).ToArray();
        return Strict(name, description, string.Join('|', names), (string text, out T value) =>
        {
            value = defaultValue;
            return names.Contains(text.ToLowerInvariant()) && Enum.TryParse(text, ignoreCase: true, out value);
        }, $"one of {string.Join(", ", names)}", () => defaultValue);
    }

    public static Option<WindowSize> Size() =>
        Strict<WindowSize>(
            "--size", "The window size in pixels.", "WxH",
            WindowSize.TryParse, $"WIDTHxHEIGHT, each from {WindowSize.Min} to {WindowSize.Max} (for example 1280x720)", () => WindowSize.Default);

    /// <summary>
    /// A name or path; not empty, and not starting with '-', which is an option written where the value
    /// was due ("--out --verbose") rather than a value.
    /// </summary>
    public static Option<string?> Text(string name, string description, string helpName, string? defaultValue = null) =>
        Strict(name, description, helpName, (string text, out string? value) =>
        {
            value = text;
            return text.Length > 0 && !text.StartsWith('-');
        }, helpName, defaultValue is null ? null : () => defaultValue);

    /// <summary>An option whose one value goes through <paramref name="read"/>; a value it refuses is a parse error.</summary>
    /// <param name="defaultValue">the value when the option is not given (shown in the help), or null for none</param>
    public static Option<T> Strict<T>(string name, string description, string helpName, ValueReader<T> read, string wants, Func<T>? defaultValue)
    {
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result => Read(result, name, read, wants),
        };
        if (defaultValue is not null) option.DefaultValueFactory = _ => defaultValue();
        return option;
    }

    private static T? Read<T>(ArgumentResult result, string name, ValueReader<T> read, string wants)
    {
        if (result.Tokens.Count != 1)
        {
            result.AddError($"Option '{name}' wants one value: {wants}.");
            return default;
        }
        string text = result.Tokens[0].Value;
        if (read(text, out var value)) return value;
        result.AddError($"Option '{name}' wants {wants}, not '{text}'.");
        return default;
    }
}
