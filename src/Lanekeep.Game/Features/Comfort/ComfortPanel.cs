using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Features.Comfort;

/// <summary>
/// The comfort settings beside the main settings: a colour-blind-safe palette for the sides, the
/// UI scale (75 to 150 % in steps of 5), a calm screen (less shake and flashing) and key hints. Every
/// change is written to the settings file at once and handed to the game.
/// </summary>
public sealed class ComfortPanel : Component
{
    public const int ScaleStep = 5;

    public Entity? Panel;
    public TextLabel? PaletteText, ScaleText, CalmText, HintsText;
    public Image? PlayerSwatch, EnemySwatch;

    public PlayerSettings Settings => World.Services.Get<PlayerSettings>() ?? (_fallback ??= new PlayerSettings());
    private PlayerSettings? _fallback;

    public void Open()
    {
        Panel?.SetActive(true);
        Show();
    }

    public void Close() => Panel?.SetActive(false);

    public void TogglePalette() => Change(s => s.ColourBlindPalette = !s.ColourBlindPalette);
    public void ScaleUp() => Change(s => s.UiScale += ScaleStep);
    public void ScaleDown() => Change(s => s.UiScale -= ScaleStep);
    public void ToggleCalm() => Change(s => s.CalmScreen = !s.CalmScreen);
    public void ToggleHints() => Change(s => s.KeyHints = !s.KeyHints);

    private void Change(Action<ComfortChoices> change)
    {
        var s = Settings;
        change(s.Comforts());
        s.Save();
        ComfortSettings.Apply(World, s);
        Show();
    }

    private void Show()
    {
        var s = Settings.Comforts();
        Set(PaletteText, s.ColourBlindPalette ? "Blue / orange" : "Green / red");
        Set(ScaleText, s.UiScale.ToString(CultureInfo.InvariantCulture) + "%");
        Set(CalmText, s.CalmScreen ? "On" : "Off");
        Set(HintsText, s.KeyHints ? "On" : "Off");
        var palette = s.ColourBlindPalette ? Features.Hud.SidePalette.ColourBlindSafe : Features.Hud.SidePalette.Standard;
        if (PlayerSwatch is not null) PlayerSwatch.Color = palette.Player;
        if (EnemySwatch is not null) EnemySwatch.Color = palette.Enemy;
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
