using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.BattleFlow;

/// <summary>
/// On a unit's group point: half a second after the unit arrives it brings its group in behind it,
/// one unit apart and half a second after another, each walking at the carrier's speed.
/// </summary>
public sealed class SpawnerMob : Component
{
    public List<Entity> Mobs = new();

    protected override void OnActivated() => StartRoutine(Group());

    private IEnumerator Group()
    {
        yield return Wait.Seconds(0.5);
        var carrier = Entity.Parent;
        if (carrier is null) yield break;
        var carrierMob = carrier.GetComponent<CreateMob>();
        var holder = carrier.Parent;
        for (int i = 0; i < Mobs.Count; i++)
        {
            var template = Mobs[i];
            if (template is null)
            {
                Log($"Group of '{carrier.Name}' lists an empty entry; skipped.");
                continue;
            }
            // Written into the template itself: every later copy of it walks at this speed too.
            if (carrierMob is not null && template.GetComponent<CreateMob>() is { } tm) tm._speed = carrierMob._speed;
            var copy = Copy(template, holder);
            copy.Tag = carrier.Tag;
            if (copy.Tag == BattleTags.Evil)
            {
                copy.Position = Entity.Position + Vector3.UnitX * i;
                copy.RotateWorld(new Vector3(0, 180, 0));
            }
            else if (copy.Tag == BattleTags.Player)
            {
                copy.Position = Entity.Position - Vector3.UnitX * i;
                TriggerBodies.AddIfMissing(copy, childrenForAttachment: 3);
            }
            yield return Wait.Seconds(0.5);
        }
    }
}
