using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The battle's event hub: six run-wide events through which battle components talk without holding
/// references to each other, and the result canvas with its win, lose and pause panels.
/// One hub per battle scene; its deactivation empties every event for the next battle.
/// </summary>
public class EventList : Component
{
    /// <summary>The enemy tower has fallen, or a finishing strike ended the battle.</summary>
    public static readonly GameEvent WinEvent = new();

    /// <summary>The player's tower has fallen.</summary>
    public static readonly GameEvent LoseEvent = new();

    /// <summary>The player's tower level has just been raised by one.</summary>
    public static readonly GameEvent TowerLevelUp = new();

    /// <summary>A toggle: every listener flips its own paused state.</summary>
    public static readonly GameEvent PauseGame = new();

    /// <summary>Damage to subtract from the enemy tower's health.</summary>
    public static readonly GameEvent<int> EvilTowerHPBar = new();

    /// <summary>Damage to subtract from the player's tower health; negative amounts heal.</summary>
    public static readonly GameEvent<int> PlayerTowerHPBar = new();

    /// <summary>Children: 0 win panel, 1 lose panel, 2 pause panel, 3 holder whose child 0 shows with the win panel.</summary>
    public Entity? FinCanvas;
    public AudioSource? _audioSource;
    public AudioClip? _winClip;
    public AudioClip? _loseClip;
    public bool _IsFinish;

    public bool IsFinish => _IsFinish;

    public void LevelCompleted() => _IsFinish = true;

    protected override void OnFirstFrame()
    {
        WinEvent.Add(this, WinScreen);
        LoseEvent.Add(this, LoseScreen);
        PauseGame.Add(this, PauseScreen);

        // The levels live on the unit class for the whole run; every battle starts from level 0.
        CreateMob._playerLevel = 0;
        CreateMob._evilLevel = 0;

        for (int i = 0; i < 3; i++) FinChild(i)?.SetActive(false);

        // Before the tutorial reaches the shop the extra element keeps whatever the scene gave it.
        if (World.Prefs.GetInt(PreferenceKeys.TutorialStage) >= 2) ExtraElement()?.SetActive(false);
    }

    public async void WinScreen()
    {
        var world = World;
        _audioSource?.PlayOneShot(_winClip, 1f);
        _IsFinish = true;
        FinChild(0)?.SetActive(true);
        if (world.Prefs.GetInt(PreferenceKeys.TutorialStage) >= 2) ExtraElement()?.SetActive(true);

        // A second later the battle can no longer be lost.
        await world.Tasks.Delay(1000);
        LoseEvent.RemoveAll();
    }

    public async void LoseScreen()
    {
        var world = World;
        _audioSource?.PlayOneShot(_loseClip, 1f);
        FinChild(1)?.SetActive(true);

        await world.Tasks.Delay(1000);
        WinEvent.RemoveAll();
    }

    public void PauseScreen()
    {
        var panel = FinChild(2);
        if (panel is null) return;
        panel.SetActive(!panel.ActiveSelf);
    }

    protected override void OnDeactivated()
    {
        // Units never unsubscribe; the next battle must start with empty events.
        WinEvent.RemoveAll();
        LoseEvent.RemoveAll();
        TowerLevelUp.RemoveAll();
        PauseGame.RemoveAll();
        EvilTowerHPBar.RemoveAll();
        PlayerTowerHPBar.RemoveAll();
    }

    private Entity? FinChild(int index) =>
        FinCanvas is { } canvas && index < canvas.ChildCount ? canvas.GetChild(index) : null;

    private Entity? ExtraElement() =>
        FinChild(3) is { ChildCount: > 0 } holder ? holder.GetChild(0) : null;
}
