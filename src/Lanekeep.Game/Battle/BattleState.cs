using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Battle;

/// <summary>The battle's class-wide values, which live for the whole run.</summary>
public static class BattleState
{
    /// <summary>The class-wide values a battle plays by, for the world's state hash.</summary>
    public static readonly IHashedState Hashed = new ClassWideBattleValues();

    /// <summary>Puts every class-wide battle value back to its state at program start (a fresh simulation, a test).</summary>
    public static void ResetClassWide()
    {
        EventList.WinEvent.RemoveAll();
        EventList.LoseEvent.RemoveAll();
        EventList.TowerLevelUp.RemoveAll();
        EventList.PauseGame.RemoveAll();
        EventList.EvilTowerHPBar.RemoveAll();
        EventList.PlayerTowerHPBar.RemoveAll();
        CreateMob._playerLevel = 0;
        CreateMob._evilLevel = 0;
        CreateMob.isBomb = true;
        TrainingCanvas.isStartOne = true;
        TrainingCanvas.isStartTwo = false;
        TrainingCanvas.isStartThree = false;
        TrainingChangLevel.isStartTwo = false;
        TrainingChangLevel.isStartThree = false;
        TrainingPlayerCards.isStartTwo = false;
        TrainingPlayerCards.isStartThree = false;
        TrainingPlayerCards.isStartFour = false;
        TrainingPlayerCards.isStartFive = false;
        TrainingShop.isStartTwo = false;
        TrainingShop.isStartThree = false;
        TestTowerAttack.EvilPosition = null;
        BattleFlow.UIPlayerCardsMobsList.isUpdate = false;
        TowerAttacs.timerPeriod = 1;
        TowerAttacs.globalTimer = 5;
        Progress.DataSaver.dataSaver = null;
    }
}

/// <summary>The tower level, the enemy's hit bonus, the bomb switch, the defence zone's clocks and the strike's target: they steer every battle but live on no entity.</summary>
internal sealed class ClassWideBattleValues : IHashedState
{
    public void AddState(ref StateHash hash)
    {
        hash.Add(CreateMob._playerLevel);
        hash.Add(CreateMob._evilLevel);
        hash.Add(CreateMob.isBomb);
        hash.Add(TowerAttacs.timerPeriod);
        hash.Add(TowerAttacs.globalTimer);
        hash.Add(TestTowerAttack.EvilPosition is { } enemy ? enemy.Id : -1);
    }
}
