using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Battle;

/// <summary>The battle's class-wide values, which live for the whole run.</summary>
public static class BattleState
{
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
