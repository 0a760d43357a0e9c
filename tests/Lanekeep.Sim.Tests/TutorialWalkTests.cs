/*
 * Runs the tutorial walker and checks what it reports: the stages entered with their scene and
 * game time, the controls pressed, and the counts of faults. The tests look in turn at the battle
 * lesson, at the JSON line and its repeatability for a seed, at the path through stages 0 to 7,
 * and at walks in which three presses in ten go wrong.
 */
using System.Text.Json;
using Lanekeep.Sim;

namespace Lanekeep.Sim.Tests;

public class TutorialWalkTests
{
    [Fact]
    public void The_tutorial_battle_is_won_by_pressing_only_what_its_guide_points_at_all_three_lessons_shown()
    {
        var r = TutorialWalk.Run(seed: 1, maxSeconds: 300);

        // Presses made in other scenes are dropped and the order is kept, so battle[0] and
        // battle[^1] are the first and last press of the lesson.
        var battle = r.Pressed.Where(p => p.Scene == "Training").Select(p => p.Control).ToList();
        Assert.Equal("UnitCard1", battle[0]);
        Assert.Contains("UnitCard2", battle);
        Assert.Contains("StrikeCard", battle);
        // Step one is due again after step three: the first card is pointed at a second time.
        Assert.Equal(2, battle.Count(c => c == "UnitCard1"));
        Assert.Equal("Continue", battle[^1]);
        Assert.Equal(new[] { 0, 1 }, r.Stages.Take(2).Select(s => s.Stage));
        Assert.Equal("Training", r.Stages[1].Scene);
    }

    [Fact]
    public void The_line_names_every_stage_entered_with_its_scene_and_game_time_and_the_same_seed_gives_the_same_line()
    {
        var a = TutorialWalk.Run(seed: 3, maxSeconds: 120);
        var b = TutorialWalk.Run(seed: 3, maxSeconds: 120);
        Assert.Equal(a.ToJsonLine(), b.ToJsonLine());

        using var json = JsonDocument.Parse(a.ToJsonLine());
        var root = json.RootElement;
        Assert.Equal(3, root.GetProperty("seed").GetInt32());
        var stages = root.GetProperty("stages").EnumerateArray().ToList();
        Assert.Equal(0, stages[0].GetProperty("stage").GetInt32());
        Assert.Equal("MainMenu", stages[0].GetProperty("scene").GetString());
        Assert.Equal(0, stages[0].GetProperty("seconds").GetDouble());
        var times = stages.Select(s => s.GetProperty("seconds").GetDouble()).ToList();
        // Comparing the times with their sorted selves allows two equal times but no step back.
        Assert.Equal(times.OrderBy(t => t), times);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_new_player_walked_through_the_tutorial_enters_stages_0_to_7_each_in_the_scene_that_moves_it_on(int seed)
    {
        var r = TutorialWalk.Run(seed);

        Assert.True(r.Finished);
        // The exact sequence also rules out a stage that is skipped, repeated or entered out of
        // order.
        Assert.Equal(Enumerable.Range(0, 8), r.Stages.Select(s => s.Stage));
        Assert.Equal(new[] { "MainMenu", "Training", "MainMenu", "MainMenu", "MainMenu", "ChangeLevel", "MainMenu", "MainMenu" }, r.Stages.Select(s => s.Scene));
        // Between stages 2 and 3 the shop lesson bought four units; between 5 and 6 level 1 was played.
        Assert.Equal(4, r.Pressed.Count(p => p.Scene == "Shop" && p.Control == "Purchase" && p.Seconds < r.Stages[3].Seconds));
        Assert.Contains(r.Pressed, p => p.Scene == "Level1");
        Assert.Equal(4, r.Pressed.Count(p => p.Scene == "PlayerCards" && p.Control.StartsWith("Slot", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_player_who_presses_the_wrong_thing_three_times_in_ten_still_ends_the_tutorial_never_stuck_with_a_sound_store_and_no_exception()
    {
        // The seeds start at 1, so walks[2] below is the walk of seed 3.
        var walks = Enumerable.Range(1, 5).Select(seed => TutorialWalk.Run(seed, wrongPresses: 0.3)).ToList();

        Assert.All(walks, w =>
        {
            // The walk's line serves as the failure message, so the failing seed can be read from
            // it.
            Assert.True(w.Finished, w.ToJsonLine());
            Assert.False(w.Stuck, w.ToJsonLine());
            Assert.Equal(0, w.Exceptions);
            Assert.Empty(w.StoreFaults);
            Assert.Equal(0, w.HandOnUnpressable);
            Assert.True(w.Seconds < TutorialWalk.DefaultMaxSeconds);
            // Makes sure that the player really went wrong: without enough wrong presses the
            // checks above would show little.
            Assert.True(w.WrongPresses > 5, w.ToJsonLine());
        });
        var summary = TutorialWalkSummary.Of(walks);
        Assert.True(summary.Sound);
        Assert.Equal((5, 5, 0), (summary.Runs, summary.Finished, summary.Stuck));

        using var json = JsonDocument.Parse(walks[0].ToJsonLine());
        foreach (var field in new[] { "seed", "finished", "stuck", "seconds", "wrongPresses" })
            Assert.True(json.RootElement.TryGetProperty(field, out _), field);
        // A fresh walk with the same seed and rate must repeat exactly, wrong presses included.
        Assert.Equal(walks[2].ToJsonLine(), TutorialWalk.Run(3, wrongPresses: 0.3).ToJsonLine());
    }
}
