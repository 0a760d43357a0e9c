using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Progress;

/// <summary>
/// Pages the level map: five level buttons to a page, next and back buttons, and a start page
/// chosen from progress (the last page whose first level is open). The page shown is never stored.
/// </summary>
public sealed class ManagerPanels : Component
{
    public List<Entity> _listPanels = new();
    public Button? _buttonNext;
    public Button? _buttonBack;
    public int _index;
    public int[] LastLevels = { 4, 9, 14, 19 };

    private const int LevelsPerPage = 5;

    protected override void OnActivated()
    {
        _buttonNext?.AddHandler(ChangedNext);
        _buttonBack?.AddHandler(ChangedBack);
    }

    protected override void OnDeactivated()
    {
        _buttonNext?.RemoveHandler(ChangedNext);
        _buttonBack?.RemoveHandler(ChangedBack);
    }

    protected override void OnFirstFrame()
    {
        int reached = LastReachedPage();
        if (reached >= 0) _index = reached;
        if (_index == 0 && _buttonBack is not null) _buttonBack.Interactable = false;
        if (IsOpen(LastLevelOf(_index)) && _buttonNext is not null) _buttonNext.Interactable = true;
        UpdatePanels();
    }

    /// <summary>The last page i ≥ 1 whose first level index 5·i is open; −1 when none is.</summary>
    private int LastReachedPage()
    {
        int reached = -1;
        for (int i = 1; i < _listPanels.Count; i++)
            if (IsOpen(LevelsPerPage * i)) reached = i;
        return reached;
    }

    private bool IsOpen(int levelIndex) => World.Prefs.GetInt(PreferenceKeys.LevelComplete(levelIndex)) == 1;

    // A page without an entry in LastLevels never opens the next page.
    private int LastLevelOf(int page) => page >= 0 && page < LastLevels.Length ? LastLevels[page] : int.MinValue;

    private void UpdatePanels()
    {
        int reached = Math.Max(0, LastReachedPage());
        Log(reached.ToString(CultureInfo.InvariantCulture) + " " + _index.ToString(CultureInfo.InvariantCulture));
        if (Page(_index) is { } shown) shown.SetActive(true);
        for (int i = 0; i < _index && i < _listPanels.Count; i++) _listPanels[i].SetActive(false);
    }

    private Entity? Page(int i) => i >= 0 && i < _listPanels.Count ? _listPanels[i] : null;

    private void ChangedNext()
    {
        if (_index + 1 == _listPanels.Count) return;
        Page(_index)?.SetActive(false);
        int k = _index + 1;
        Page(k)?.SetActive(true);
        _index = k;
        if (_buttonNext is not null) _buttonNext.Interactable = IsOpen(LastLevelOf(k));
        if (_buttonBack is not null) _buttonBack.Interactable = true;
    }

    private void ChangedBack()
    {
        if (_index == 0)
        {
            if (_buttonBack is not null) _buttonBack.Interactable = false;
            return;
        }
        if (_index == 1 && _buttonBack is not null) _buttonBack.Interactable = false;
        if (_buttonNext is not null) _buttonNext.Interactable = true;
        Page(_index)?.SetActive(false);
        int k = _index - 1;
        Page(k)?.SetActive(true);
        _index = k;
        if (_buttonNext is not null) _buttonNext.Interactable = IsOpen(LastLevelOf(k));
    }
}
