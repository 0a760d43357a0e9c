/*
 * Feeds whole `sim` command lines to CommandLineRun.Of and checks the exit code, the output and
 * the error text that come back. The tests hold the subcommands to the older option spellings, to
 * their refusals of options they do not take, to the pointer at the separate report tool, and to
 * the help listing. A refused line is expected to exit with 2, write its message to the error
 * stream and leave the output empty.
 */
namespace Lanekeep.Tests;

/// <summary>`sim level`, `sim sandbox`, `sim tutorial`, `sim daily`, `sim endless`: each prints what the older option spelling prints.</summary>
public class SimSubcommandTests
{
    /// <summary>
    /// The rows cover failure as well as play: level 99 must be answered alike in both spellings.
    /// Seed 2147483647 is the largest int, so counting up from it for a second run would overflow;
    /// both spellings must treat that limit alike.
    /// </summary>
    [Theory]
    [InlineData("sim level 1 --seed 4 --seconds 20", "sim --level 1 --seed 4 --seconds 20")]
    [InlineData("sim level training --strategy strongest", "sim --level training --strategy strongest")]
    [InlineData("sim level 3 --seed 2 --runs 2 --strategy idle --seconds 30", "sim --level 3 --seed 2 --runs 2 --strategy idle --seconds 30")]
    [InlineData("sim sandbox --seed 2 --seconds 30", "sim --scene Sandbox --seed 2 --seconds 30")]
    [InlineData("sim sandbox --runs 2 --seconds 10", "sim --scene sandbox --runs 2 --seconds 10")]
    [InlineData("sim tutorial --seed 2", "sim --tutorial --seed 2")]
    [InlineData("sim daily 2026-05-01 --seed 3 --seconds 40", "sim --daily 2026-05-01 --seed 3 --seconds 40")]
    [InlineData("sim endless --seed 2 --strategy units --seconds 40", "sim --endless --seed 2 --strategy units --seconds 40")]
    [InlineData("sim level 99", "sim --level 99")]
    [InlineData("sim level 1 --seed 2147483647 --runs 2", "sim --level 1 --seed 2147483647 --runs 2")]
    [InlineData("sim tutorial --seed 2147483647 --runs 2", "sim --tutorial --seed 2147483647 --runs 2")]
    public void A_subcommand_prints_exactly_what_its_older_spelling_prints(string line, string older)
    {
        var run = CommandLineRun.Of(line);
        // Without this, two lines that both printed nothing would pass as equal.
        Assert.NotEqual("", run.Out + run.Error);
        Assert.Equal(CommandLineRun.Of(older), run);
    }

    /// <summary>
    /// Some rows give the full message and others a fragment such as '--scene', because the text is
    /// looked for inside the error output.
    /// </summary>
    [Theory]
    [InlineData("sim level", "sim level plays either a level N or --level-file FILE; give one of the two.")]
    [InlineData("sim level 1 --level-file a.json", "sim level plays either a level N or --level-file FILE; give one of the two.")]
    [InlineData("sim level --level-file a.json --mix a.wav", "--mix records a level of the game; it does not go with --level-file.")]
    [InlineData("sim level nine", "sim level wants a level number (0 is the training battle) or 'training', not 'nine'.")]
    [InlineData("sim level 1 2", "'2'")]
    [InlineData("sim level 1 --scene Sandbox", "'--scene'")]
    [InlineData("sim level 1 --mix a.wav --runs 2", "--mix records one battle")]
    [InlineData("sim level 1 --record r.lkreplay --runs 2", "--record keeps one battle")]
    [InlineData("sim level 1 --wrong-presses 0.2", "'--wrong-presses'")]
    [InlineData("sim sandbox --strategy idle", "'--strategy'")]
    [InlineData("sim sandbox --record r.lkreplay", "'--record'")]
    [InlineData("sim sandbox --mix a.wav --runs 2", "--mix records one battle")]
    [InlineData("sim tutorial --level 1", "'--level'")]
    [InlineData("sim tutorial --strategy idle", "'--strategy'")]
    [InlineData("sim tutorial --wrong-presses 1.5", "Option '--wrong-presses' wants a chance from 0 to 1, not '1.5'.")]
    [InlineData("sim daily", "Required argument 'DATE' missing for command: 'daily'.")]
    [InlineData("sim daily 2026-13-01", "sim daily wants a date written YYYY-MM-DD, not '2026-13-01'.")]
    [InlineData("sim daily 2026-05-01 --runs 2", "'--runs'")]
    [InlineData("sim endless --runs 2", "'--runs'")]
    [InlineData("sim endless --mix a.wav", "'--mix'")]
    public void A_subcommand_refuses_what_it_does_not_take_and_points_at_its_own_help(string line, string message)
    {
        var run = CommandLineRun.Of(line);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        // The second word of the line names the subcommand: "sim level 1 2" must end by pointing
        // at 'Lanekeep sim level --help'. A new row therefore has to begin with "sim" and a
        // subcommand.
        Assert.EndsWith($"Try 'Lanekeep sim {line.Split(' ')[1]} --help'.", run.Error.TrimEnd());
        Assert.Equal("", run.Out);
    }

    /// <summary>
    /// The carried text starts with a space because it is joined straight onto the closing "--";
    /// with no options the message ends there.
    /// </summary>
    [Theory]
    [InlineData("sim --report", "")]
    [InlineData("sim report", "")]
    [InlineData("sim --report --levels 1 --seeds 2 --out docs", " --levels 1 --seeds 2 --out docs")]
    [InlineData("sim report --workers 3 --levels 16-20", " --workers 3 --levels 16-20")]
    public void The_report_line_says_where_the_report_is_made_now_and_exits_2(string line, string carried)
    {
        var run = CommandLineRun.Of(line);
        Assert.Equal((2, ""), (run.ExitCode, run.Out));
        // The command here has the same words as BalanceCommand.Usage, so a change to one has to
        // be carried to the other.
        Assert.Equal("The balance report is made by its own tool now: dotnet run -c Release --project tools/BalanceReport --" + carried, run.Error.TrimEnd());
    }

    [Fact]
    public void Sim_help_lists_the_subcommands()
    {
        var run = CommandLineRun.Of("sim --help");
        Assert.Equal((0, ""), (run.ExitCode, run.Error));
        // The placeholders <N> and <DATE> are part of the check, so renaming an argument in the
        // help fails it too.
        Assert.All(new[] { "level <N>", "sandbox", "tutorial", "daily <DATE>", "endless", "report" }, m => Assert.Contains(m, run.Out));
    }
}
