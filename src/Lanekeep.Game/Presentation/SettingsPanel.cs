using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// The settings panel: music and effects volume in steps of a tenth, fullscreen, and the window size,
/// which the window keeps by itself. Every change is written to the settings file at once.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const float VolumeStep = 0.1f;

    public Entity? Panel;
    public Slider? MusicBar;
    public Slider? EffectsBar;
    public TextLabel? MusicText;
    public TextLabel? EffectsText;
    public TextLabel? FullscreenText;
    public TextLabel? WindowText;

    /// <summary>The settings of this run; a panel without any keeps its own defaults in memory.</summary>
    public PlayerSettings Settings => World.Services.Get<PlayerSettings>() ?? Fallback();

    private PlayerSettings? _fallback;

    private PlayerSettings Fallback() => _fallback ??= new PlayerSettings();

    public void Open()
    {
        Panel?.SetActive(true);
        Show();
    }

    public void Close() => Panel?.SetActive(false);

    public void MusicUp() => Change(s => s.MusicVolume = Step(s.MusicVolume, +1));
    public void MusicDown() => Change(s => s.MusicVolume = Step(s.MusicVolume, -1));
    public void EffectsUp() => Change(s => s.EffectsVolume = Step(s.EffectsVolume, +1));
    public void EffectsDown() => Change(s => s.EffectsVolume = Step(s.EffectsVolume, -1));
    public void ToggleFullscreen() => Change(s => s.Fullscreen = !s.Fullscreen);

    /// <summary>One step up or down, landing on whole tenths so repeated steps never drift.</summary>
    public static float Step(float volume, int direction) =>
        Math.Clamp(MathF.Round(volume * 10f) + direction, 0f, 10f) / 10f;

    private void Change(Action<PlayerSettings> change)
    {
        var s = Settings;
        change(s);
        s.Save();
        Show();
    }

    protected override void OnFrameStep()
    {
        if (Panel is { ActiveSelf: true }) Show();
    }

    private void Show()
    {
        var s = Settings;
        if (MusicBar is not null) MusicBar.Value = s.MusicVolume;
        if (EffectsBar is not null) EffectsBar.Value = s.EffectsVolume;
        if (MusicText is not null) MusicText.Text = Percent(s.MusicVolume);
        if (EffectsText is not null) EffectsText.Text = Percent(s.EffectsVolume);
        if (FullscreenText is not null) FullscreenText.Text = s.Fullscreen ? "On" : "Off";
        if (WindowText is not null)
            WindowText.Text = s.Fullscreen
                ? "Fullscreen (F11 or Alt+Enter)"
                : $"Window {s.WindowWidth.ToString(CultureInfo.InvariantCulture)} × {s.WindowHeight.ToString(CultureInfo.InvariantCulture)}, kept as you resize it";
    }

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
}
