using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// The colours that tell the two sides apart on health bars and their marks: green for the player
/// and red for the enemy, or blue and orange for players who cannot tell red from green.
/// </summary>
public sealed record SidePalette(ColorRgba Player, ColorRgba Enemy)
{
    public static readonly SidePalette Standard = new(new ColorRgba(0.3f, 0.85f, 0.35f), new ColorRgba(0.92f, 0.26f, 0.2f));
    public static readonly SidePalette ColourBlindSafe = new(new ColorRgba(0.2f, 0.55f, 1f), new ColorRgba(1f, 0.6f, 0.1f));

    public ColorRgba Of(bool enemy) => enemy ? Enemy : Player;

    /// <summary>The palette the world's settings chose, or the standard one.</summary>
    public static SidePalette Current(World world) => world.Services.Get<SidePalette>() ?? Standard;
}

/// <summary>Paints a side's health bar (and its mark, if any) in the current palette when it appears.</summary>
public class SideColour : Component
{
    public bool Enemy;

    protected override void OnActivated()
    {
        var colour = SidePalette.Current(World).Of(Enemy);
        if (GetComponent<Slider>() is { } bar) bar.FillColor = colour;
        if (GetComponent<Image>() is { } mark) mark.Color = colour;
    }
}
