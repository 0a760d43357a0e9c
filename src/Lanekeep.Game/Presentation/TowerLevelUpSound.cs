using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Presentation;

/// <summary>Sounds each rise of the tower level in battle.</summary>
public class TowerLevelUpSound : OneShotSound
{
    protected override void OnActivated() => EventList.TowerLevelUp.Add(this, Play);

    protected override void OnDestroyed() => EventList.TowerLevelUp.Remove(this, Play);
}
