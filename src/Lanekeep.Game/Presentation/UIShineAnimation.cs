using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Routines;

namespace Lanekeep.Game.Presentation;

/// <summary>A recurring shine: the entity's clip plays for a second after every pause of 2 to 4 seconds.</summary>
public class UIShineAnimation : Component
{
    /// <summary>True while idle; false while the routine runs, so only one runs at a time.</summary>
    public bool isAnimation = true;

    protected override void OnFixedStep()
    {
        if (isAnimation) StartRoutine(Animation());
    }

    public IEnumerator Animation()
    {
        isAnimation = false;
        yield return Wait.Seconds(World.Random.Range(2, 5));
        var clip = GetComponent<ClipPlayer>();
        if (clip is not null)
        {
            clip.Play();
            yield return Wait.Seconds(1);
            clip.Stop();
        }
        isAnimation = true;
    }
}
