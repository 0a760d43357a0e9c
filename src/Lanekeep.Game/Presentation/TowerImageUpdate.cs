using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Presentation;

/// <summary>The tower picture grows with the tower level: a battle sprite climbs and changes, a card icon shows the next level.</summary>
public class TowerImageUpdate : Component
{
    /// <summary>Climb of the tower sprite per level.</summary>
    public const float ClimbPerLevel = 0.6f;

    /// <summary>Kept for the scene; the picture swap finds the renderer on the entity.</summary>
    public SpriteRenderer? TowerRender;

    /// <summary>Index 0 is the picture of tower level 1.</summary>
    public List<Sprite> TowerImages = new();

    protected override void OnActivated() => EventList.TowerLevelUp.Add(this, ImageUpdate);

    protected override void OnDestroyed() => EventList.TowerLevelUp.Remove(this, ImageUpdate);

    /// <summary>Runs after the level-up card has raised the tower level.</summary>
    public void ImageUpdate()
    {
        int level = CreateMob._playerLevel;
        int count = TowerImages.Count;

        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is not null)
        {
            // Level 0 has no picture of its own; only a raised level moves the sprite.
            if (level - 1 < count && level >= 1)
            {
                Position += new Vector3(0, 1, 0) * ClimbPerLevel;
                renderer.Sprite = TowerImages[level - 1];
            }
            return;
        }

        var image = GetComponent<Image>();
        if (image is not null && level < count && level >= 0) image.OverrideSprite = TowerImages[level];
    }
}
