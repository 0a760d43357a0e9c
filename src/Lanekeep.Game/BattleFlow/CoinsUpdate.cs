using System.Collections;
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.BattleFlow;

/// <summary>
/// The battle's coins: opens every battle with 9, pays <see cref="CoinsOneStep"/> every
/// <see cref="TimerStep"/> seconds (one more, half a second slower, at tower level 3), shows the
/// balance, holds payment while paused and stops for good when the battle ends.
/// </summary>
public class CoinsUpdate : Component
{
    public int CoinsOneStep;
    public float TimerStep;
    public TextLabel? textMesh;
    public bool isAddCoin = true;
    public bool isCoroutine;
    public bool isPauseGame;

    public const int OpeningBalance = 9;

    protected override void OnActivated()
    {
        EventList.WinEvent.Add(this, AddCoinStop);
        EventList.LoseEvent.Add(this, AddCoinStop);
        EventList.PauseGame.Add(this, PauseGame);
    }

    protected override void OnFirstFrame() => World.Prefs.SetInt(PreferenceKeys.Coins, OpeningBalance);

    public void AddCoinStop() => isAddCoin = false;

    public void PauseGame() => isPauseGame = !isPauseGame;

    // The balance last written to the label and its text: the text is made again only when the balance moves.
    private int _shownCoins = -1;
    private string? _shownText;

    protected override void OnFixedStep()
    {
        int coins = World.Prefs.GetInt(PreferenceKeys.Coins);
        if (coins >= 0 && textMesh is not null)
        {
            // Written every step, so anything else that wrote the label is overwritten as before.
            if (coins != _shownCoins || _shownText is null)
            {
                _shownCoins = coins;
                _shownText = coins.ToString(CultureInfo.InvariantCulture);
            }
            textMesh.Text = _shownText;
        }
        if (!isCoroutine && isAddCoin) StartRoutine(AddCoin());
    }

    public IEnumerator AddCoin()
    {
        if (!isAddCoin) yield break;
        isCoroutine = true;
        while (isPauseGame) yield return Wait.Seconds(1);
        var prefs = World.Prefs;
        int level = CreateMob._playerLevel;
        if (level > 0 && level % 3 == 0)
        {
            prefs.SetInt(PreferenceKeys.Coins, prefs.GetInt(PreferenceKeys.Coins) + CoinsOneStep + 1);
            yield return Wait.Seconds(TimerStep + 0.5);
        }
        else
        {
            prefs.SetInt(PreferenceKeys.Coins, prefs.GetInt(PreferenceKeys.Coins) + CoinsOneStep);
            yield return Wait.Seconds(TimerStep);
        }
        isCoroutine = false;
    }
}
