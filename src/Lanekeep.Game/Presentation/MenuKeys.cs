using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Game.Features.Comfort;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// Esc in the menu closes the open panel on top, one per press, as it does in battle: Keys or Comfort
/// (drawn over Settings) first, then Settings. While the keys panel waits for a new key, Esc is that key.
/// </summary>
public sealed class MenuKeys : Component
{
    public SettingsPanel? Settings;
    public ComfortPanel? Comfort;
    public KeysPanel? Keys;
    public Features.SaveTransfer.ProgressPage? Progress;

    protected override void OnFrameStep()
    {
        if (World.Keyboard.WentDown(Key.Escape)) CloseTop();
    }

    /// <summary>Closes the panel on top; false when none was open (or the keys panel keeps this key).</summary>
    public bool CloseTop()
    {
        if (Progress is { IsOpen: true } progress) progress.Back();
        else if (Keys is { Panel.ActiveInHierarchy: true } keys)
        {
            if (keys.TakesKeys) return false;
            keys.Close();
        }
        else if (Comfort is { Panel.ActiveInHierarchy: true } comfort) comfort.Close();
        else if (Settings is { Panel.ActiveInHierarchy: true } settings) settings.Close();
        else return false;
        return true;
    }
}
