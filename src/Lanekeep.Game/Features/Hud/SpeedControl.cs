using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// The battle's speed button: each press goes 1× → 2× → 3× → 1×. The window then steps that many
/// world frames for every frame it draws, so the battle itself is the same at every speed.
/// A battle starts at 1× and leaves the game at 1× when it ends.
/// </summary>
public class SpeedControl : Component
{
    public TextLabel? Caption;
    private int _shown;

    protected override void OnActivated()
    {
        GameSpeed.Of(World).FramesPerDraw = GameSpeed.Slowest;
        Show();
    }

    protected override void OnDeactivated() => GameSpeed.Of(World).FramesPerDraw = GameSpeed.Slowest;

    /// <summary>Bound to the button.</summary>
    public void Next()
    {
        var speed = GameSpeed.Of(World);
        speed.FramesPerDraw = GameSpeed.After(speed.FramesPerDraw);
        Show();
    }

    protected override void OnFrameStep()
    {
        if (GameSpeed.Of(World).FramesPerDraw != _shown) Show();
    }

    public static string CaptionOf(int framesPerDraw) => framesPerDraw + "×";

    private void Show()
    {
        _shown = GameSpeed.Of(World).FramesPerDraw;
        if (Caption is not null) Caption.Text = CaptionOf(_shown);
    }
}
