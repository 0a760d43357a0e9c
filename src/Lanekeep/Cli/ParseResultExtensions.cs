using System.CommandLine;
using System.CommandLine.Parsing;

namespace Lanekeep.Cli;

public static class ParseResultExtensions
{
    /// <summary>True when the option was written on the line (a default filled in does not count).</summary>
    public static bool Given(this ParseResult line, Option option) => line.GetResult(option) is { Implicit: false };

    /// <inheritdoc cref="Given(ParseResult, Option)"/>
    public static bool Given(this CommandResult line, Option option) => line.GetResult(option) is { Implicit: false };
}
