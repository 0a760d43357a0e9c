/*
 * Checks what LevelCompleteFlag pays when the shared WinEvent is raised, and which preference keys
 * it writes. Battle builds a small scene holding the flag and its reward label, and opens it. The
 * flag picks its reward while the scene is being made, so stored progress must be in place before
 * the scene opens. Reopening the scene gives a new flag that chooses again.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tests.BattleFlow.Screens;

namespace Lanekeep.Game.Tests.Progress;

public class LevelCompleteFlagTests
{
    /// <summary>A battle holding only the completion flag, its reward label at child 3 / 0 / 0.</summary>
    private sealed class Labels { public TextLabel Current = null!; }

    /// <summary>
    /// The label sits in a Labels object because each opening of the scene builds a new one;
    /// Current then points at the latest.
    /// </summary>
    private static (SceneFlow flow, Labels labels) Battle(int indexLevel, Action<IPreferenceStore>? before = null)
    {
        var labels = new Labels();
        var f = new SceneFlow().With("Level3", s =>
        {
            var label = labels.Current = new TextLabel { Text = "?" };
            var holder = new Entity("Results");
            // These three fill children 0 to 2, which puts Extras at index 3, where the flag looks
            // for its label.
            for (int i = 0; i < 3; i++) holder.AddChild(new Entity($"Panel{i}"));
            var note = holder.AddChild(new Entity("Extras")).AddChild(new Entity("RewardNote"));
            note.AddChild(new Entity("Amount")).AddComponent(label);
            holder.AddComponent(new LevelCompleteFlag { _indexLevel = indexLevel });
            s.Add(holder);
        });
        // Runs before Open, since values stored later would not affect the reward already chosen.
        before?.Invoke(f.World.Prefs);
        f.Open("Level3");
        return (f, labels);
    }

    [Fact]
    public void A_first_win_pays_50_and_opens_the_next_level_a_replay_pays_30()
    {
        var (f, label) = Battle(4);
        EventList.WinEvent.Raise();
        Assert.Equal("50", label.Current.Text);
        Assert.Equal(50f, f.World.Prefs.GetFloat(PreferenceKeys.Diamonds));
        Assert.Equal(1, f.World.Prefs.GetInt(PreferenceKeys.LevelComplete(4)));

        // The new flag finds the key for level 4 set and chooses 30, so the total becomes 50 + 30
        // = 80.
        f.Open("Level3");
        EventList.WinEvent.Raise();
        Assert.Equal("30", label.Current.Text);
        Assert.Equal(80f, f.World.Prefs.GetFloat(PreferenceKeys.Diamonds));
    }

    [Fact]
    public void The_reward_is_chosen_when_the_battle_is_made_and_paid_once()
    {
        var (f, _) = Battle(4);
        // Won elsewhere meanwhile: this battle still pays the first-win reward, and only once.
        f.World.Prefs.SetInt(PreferenceKeys.LevelComplete(4), 1);
        EventList.WinEvent.Raise();
        EventList.WinEvent.Raise();
        Assert.Equal(50f, f.World.Prefs.GetFloat(PreferenceKeys.Diamonds));
    }

    [Fact]
    public void Winning_the_tutorial_pays_50_over_the_465_and_sets_stage_1()
    {
        var (f, label) = Battle(-1, prefs => prefs.SetFloat(PreferenceKeys.Diamonds, 465));
        EventList.WinEvent.Raise();
        Assert.Equal("50", label.Current.Text);
        // The reward is added to the balance, not put in its place: 465 + 50 = 515.
        Assert.Equal(515f, f.World.Prefs.GetFloat(PreferenceKeys.Diamonds));
        // Index -1 and the tutorial stage share the key "Level complete-1", so marking this level
        // as won also sets the stage.
        Assert.Equal(TutorialStages.BattleWon, f.World.Prefs.GetInt(PreferenceKeys.TutorialStage));
    }
}
