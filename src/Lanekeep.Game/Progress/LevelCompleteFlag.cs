using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Progress;

/// <summary>
/// In every battle: picks the diamond reward when the battle is created (50 the first time, 30 on a
/// replay) and, on the win, pays it, shows it, and writes the level key.
/// </summary>
public sealed class LevelCompleteFlag : Component
{
    public int _indexLevel;
    public TextLabel? textMeshCoins;
    public int _lowGems = 30;
    public int _maxGems = 50;
    public int gems;

    // A fallen tower raises the win again on every further hit; the reward is paid once per battle.
    private bool _paid;

    protected override void OnCreated()
    {
        EventList.WinEvent.Add(this, LevelComplite);
        // The tutorial battle's key is also the tutorial stage (1 to 7): any value from 1 on means won.
        gems = World.Prefs.GetInt(PreferenceKeys.LevelComplete(_indexLevel)) >= 1 ? _lowGems : _maxGems;
    }

    private void LevelComplite()
    {
        if (_paid) return;
        _paid = true;
        var label = RewardLabel();
        if (label is not null) label.Text = gems.ToString(CultureInfo.InvariantCulture);
        var prefs = World.Prefs;
        prefs.SetFloat(PreferenceKeys.Diamonds, prefs.GetFloat(PreferenceKeys.Diamonds) + gems);
        // Never lowered: the tutorial battle won again must not send the tutorial back to its stage 1.
        string key = PreferenceKeys.LevelComplete(_indexLevel);
        prefs.SetInt(key, Math.Max(prefs.GetInt(key), 1));
    }

    /// <summary>The label on child 3, its child 0, its child 0.</summary>
    private TextLabel? RewardLabel()
    {
        var e = Entity;
        if (e.ChildCount <= 3) return null;
        var holder = e.GetChild(3);
        if (holder.ChildCount == 0) return null;
        var note = holder.GetChild(0);
        return note.ChildCount == 0 ? null : note.GetChild(0).GetComponent<TextLabel>();
    }
}
