using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.BattleFlow.Screens;

/// <summary>
/// The cover that opens a level by shrinking away and closes it by growing. It sits under an entity
/// with a canvas, which is drawn only while the cover is closing.
/// </summary>
public class AnimationStartAndEndLevel : Component
{
    public enum Level
    {
        Start = 0,
        End = 1,
    }

    public void StartLevel() => StartRoutine(Animation(Level.Start));

    public void EndLevel() => StartRoutine(Animation(Level.End));

    public IEnumerator Animation(Level level)
    {
        switch (level)
        {
            case Level.Start:
                World.Tweens.Scale(Entity, Vector3.Zero, 1f);
                yield return Wait.Seconds(1);
                SetCanvas(false);
                break;
            case Level.End:
                SetCanvas(true);
                World.Tweens.Scale(Entity, new Vector3(5, 5, 0), 1f);
                break;
        }
    }

    private void SetCanvas(bool on)
    {
        var canvas = Entity.Parent?.GetComponent<Canvas>();
        if (canvas is not null) canvas.Enabled = on;
    }
}
