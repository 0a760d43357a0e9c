/*
 * Checks the line of text that sums up a player's submitted runs. Each theory case spells a list
 * of runs as letters, newest first, which the test turns into submissions and hands to
 * SubmissionText.Of.
 */
using Lanekeep.Game.Modes;

namespace Lanekeep.Game.Tests.Modes;

public class SubmissionTextTests
{
    /// <summary>
    /// The runs differ only in state and reason, so nothing else can explain a difference in the
    /// text.
    /// </summary>
    private static Submission Run(SubmissionState state, string? reason = null) =>
        new() { ReplayFile = "daily-2027-01-06-001.lkreplay", Mode = ModeScenes.DailyMode, Date = "2027-01-06", State = state, Reason = reason };

    [Theory]
    // The board's runs, newest first → what the Boards panel says of them.
    [InlineData("", "")]
    [InlineData("A", "")]
    [InlineData("W", "Your runs: 1 waiting for the service's verdict")]
    [InlineData("UUA", "Your runs: 2 not sent yet (the service is away; kept, sent later)")]
    [InlineData("RA", "Your runs: refused: edited")]
    [InlineData("ARR", "")]
    [InlineData("WRU", "Your runs: 1 waiting for the service's verdict · 1 not sent yet (the service is away; kept, sent later) · refused: edited")]
    public void The_panel_says_what_waits_and_what_was_refused_until_a_later_run_is_accepted(string states, string said)
    {
        // In "RA" the refusal is newer than the accepted run and is told; in "ARR" the accepted
        // run is newest and silences both older refusals.
        var runs = states.Select(c => c switch
        {
            'A' => Run(SubmissionState.Accepted),
            'W' => Run(SubmissionState.Waiting),
            'U' => Run(SubmissionState.Unsent),
            _ => Run(SubmissionState.Refused, "edited"),
        });
        Assert.Equal(said, SubmissionText.Of(runs));
    }

    [Fact]
    public void A_long_reason_is_cut_to_what_the_line_holds()
    {
        string said = SubmissionText.Of([Run(SubmissionState.Refused, new string('x', 200))]);
        // The ellipsis counts towards MaxReason, so a cut reason is exactly that long, mark
        // included.
        Assert.Equal("Your runs: refused: ".Length + SubmissionText.MaxReason, said.Length);
        Assert.EndsWith("…", said);
    }
}
