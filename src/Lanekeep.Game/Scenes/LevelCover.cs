using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.BattleFlow.Screens;

namespace Lanekeep.Game.Scenes;

/// <summary>The cover that opens a level (an iris that shrinks away) and closes it again when leaving.</summary>
public static class LevelCover
{
    public static AnimationStartAndEndLevel Build(Scene scene)
    {
        var canvas = UiBuild.Canvas(scene, "CoverCanvas", 40);
        var cover = UiBuild.Node(canvas, "Cover", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        cover.LocalScale = new Vector3(5, 5, 0);
        // At scale 5 the disc covers the whole screen; it then shrinks to a point.
        UiBuild.Picture(cover, "Ui/cover_iris", blocks: true);
        var anim = cover.AddComponent(new AnimationStartAndEndLevel());
        cover.AddComponent(new OpenCoverAtStart());
        return anim;
    }
}
