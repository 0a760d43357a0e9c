using Lanekeep.Engine.Core;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// Slides the card menu: up from 1200 units below when the card screen opens (not at tutorial stage 3,
/// where the guide moves the menu itself), and down again before leaving for the main menu.
/// Only the world height changes.
/// </summary>
public class CardsMenuAnimation : Component
{
    public const float SlideDistance = 1200f, SlideSeconds = 1f;
    public const int LeaveAfterMilliseconds = 1001, MainMenuIndex = 0;

    /// <summary>The menu's resting world height.</summary>
    public float thisStartPosY;

    /// <summary>The height 1200 units below the resting one.</summary>
    public float thisEndPosY;

    protected override void OnActivated()
    {
        if (World.Prefs.GetInt(PreferenceKeys.TutorialStage) == TutorialStages.CardGuide) return;
        thisStartPosY = Entity.Position.Y;
        Entity.Translate(new System.Numerics.Vector3(0, -SlideDistance, 0));
        thisEndPosY = Entity.Position.Y;
        SlideTo(thisStartPosY);
    }

    public void StartAnimation() => SlideTo(thisStartPosY);

    public async void EndAnimation()
    {
        var world = World;
        SlideTo(thisEndPosY);
        await world.Tasks.Delay(LeaveAfterMilliseconds);
        // Only from the card screen: once it has gone (a second press already left it, or another
        // button did) a late load would pull the player out of wherever they are now.
        if (Exists) world.Scenes.Load(MainMenuIndex);
    }

    private void SlideTo(float y) => World.Tweens.MoveY(Entity, y, SlideSeconds);
}
