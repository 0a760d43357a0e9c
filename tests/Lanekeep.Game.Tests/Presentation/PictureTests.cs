/*
 * Checks the pictures that follow the tower level, and the background swap. Tower builds an entity
 * with either a sprite renderer or a UI image beside a TowerImageUpdate, and RaiseLevel changes
 * the shared level and announces it. The same component treats the two differently: a sprite shows
 * the current level and climbs, while an image shows the next level and stays put.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Presentation;

public class PictureTests
{
    private static readonly Sprite[] Pictures = { new("tower-1"), new("tower-2"), new("tower-3") };

    /// <summary>
    /// The picture component is added first and the entity joins the scene last, so
    /// TowerImageUpdate starts with its picture and list in place.
    /// </summary>
    private static Entity Tower(BattleFixture f, Component picture)
    {
        var tower = new Entity("TowerPicture") { LocalPosition = new Vector3(-8, 1, 0) };
        tower.AddComponent(picture);
        tower.AddComponent(new TowerImageUpdate { TowerImages = Pictures.ToList() });
        f.World.ActiveScene.Add(tower);
        return tower;
    }

    /// <summary>
    /// The event carries no level, so the static counter is raised before it; in the other order a
    /// listener would read the old level.
    /// </summary>
    private static void RaiseLevel()
    {
        CreateMob._playerLevel++;
        EventList.TowerLevelUp.Raise();
    }

    [Theory]
    [InlineData(1, "tower-1")]
    [InlineData(2, "tower-2")]
    [InlineData(3, "tower-3")]
    public void Tower_sprite_climbs_and_shows_the_picture_of_its_level(int level, string shown)
    {
        var f = BattleFixture.Create();
        var renderer = new SpriteRenderer { Sprite = new Sprite("tower-0") };
        var tower = Tower(f, renderer);

        for (int i = 0; i < level; i++) RaiseLevel();

        Assert.Equal(shown, renderer.Sprite!.Asset);
        // Starts at height 1 and climbs 0.6 per level: level 3 gives 1 + 1.8 = 2.8.
        Assert.Equal(1 + 0.6f * level, tower.Position.Y, 4);
    }

    /// <summary>
    /// Level 1 shows the second picture and level 2 the third. Level 3 would need a fourth, so the
    /// last one stays.
    /// </summary>
    [Theory]
    [InlineData(1, "tower-2")]
    [InlineData(2, "tower-3")]
    [InlineData(3, "tower-3")]
    public void Card_icon_shows_the_next_level_and_stays_at_the_last_picture(int level, string shown)
    {
        var f = BattleFixture.Create();
        var image = new Image { Sprite = new Sprite("icon") };
        var tower = Tower(f, image);

        for (int i = 0; i < level; i++) RaiseLevel();

        Assert.Equal(shown, image.OverrideSprite!.Asset);
        Assert.Equal(1f, tower.Position.Y);
    }

    [Fact]
    public void Destroyed_tower_picture_stops_listening()
    {
        var f = BattleFixture.Create();
        var tower = Tower(f, new SpriteRenderer());
        // Counted once the tower is in the scene, so its own listener is included and must be the
        // one that goes.
        int listening = EventList.TowerLevelUp.ListenerCount;

        f.World.Destroy(tower);
        f.Frame();

        Assert.Equal(listening - 1, EventList.TowerLevelUp.ListenerCount);
    }

    [Fact]
    public void Background_swap_overrides_the_picture()
    {
        var background = new Entity("Background").AddComponent(new Image { Sprite = new Sprite("day") });
        var swap = new BackgraundUpdate { Backgraund = background, NewBackgraund = new Sprite("night") };

        swap.UpdateBackgraund();

        // ShownSprite is what the image really displays, so the check holds whichever property the
        // swap sets.
        Assert.Equal("night", background.ShownSprite!.Asset);
    }
}
