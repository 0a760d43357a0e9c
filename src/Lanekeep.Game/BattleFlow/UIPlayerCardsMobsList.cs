using System.Collections;
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Shop;

namespace Lanekeep.Game.BattleFlow;

/// <summary>
/// A card of the card screen. A slot card (<see cref="_isHead"/>) stands for battle slot 1..4 and shows
/// the unit assigned there; pressing it selects the slot ("Head"). A unit card shows one unit; pressing it
/// assigns the unit to the selected slot, and a copy of the card face flies to that slot.
/// Layout: child 0 the card face, the last child the lock cover; the cost label's parent holds two
/// decorative images as its children 0 and 1.
/// </summary>
public sealed class UIPlayerCardsMobsList : Component
{
    public MobsList? _mobsList;
    public int _mobNumber;
    public int _headMobNumber;
    public bool _isHead;
    public Image? _playerHead;
    public TextLabel? _cost;
    public TextLabel? _timer;
    public TextLabel? _heals;
    public TextLabel? _attack;
    public TextLabel? _speed;
    public Sprite? _nullHeadSprite;
    public List<Entity> Slots = new();
    public Entity? animationObject;

    /// <summary>Set by a unit card's press: the selected slot card refreshes at its next fixed step.</summary>
    public static bool isUpdate;

    /// <summary>Shows the name of the unit on the card; optional.</summary>
    public TextLabel? _name;

    /// <summary>Shown for a moment when a unit card is pressed while no slot is selected; optional.</summary>
    public Entity? _noSlotHint;

    /// <summary>How long the picture of a refreshed slot card waits before it changes.</summary>
    public const int PictureDelayMilliseconds = 400;

    public const string EmptySlotTitle = "Empty slot";

    private Routine? _hintRoutine;

    protected override void OnActivated()
    {
        if (PreferenceKeys.IsUnitNumber(_mobNumber) && UnitLevel(_mobNumber) == 0)
        {
            if (GetComponent<Button>() is { } button) button.Interactable = false;
            if (Entity.ChildCount > 0) Entity.GetChild(Entity.ChildCount - 1).SetActive(true);
        }
        if (_mobNumber == 0) return;

        int shown;
        if (_isHead)
        {
            if (_headMobNumber is >= 1 and <= 4)
            {
                int stored = World.Prefs.GetInt(PreferenceKeys.Slot(_headMobNumber));
                shown = stored == 0 ? 0 : CheckedUnit(stored, _mobNumber);
            }
            else shown = 1;
        }
        else shown = _mobNumber;

        if (shown == 0)
        {
            if (_playerHead is not null)
            {
                _playerHead.Sprite = _nullHeadSprite;
                _playerHead.OverrideSprite = _nullHeadSprite;
            }
            ShowCostGroup(false);
            if (_name is not null) _name.Text = EmptySlotTitle;
            return;
        }

        var template = Template(shown);
        if (template?.GetComponent<CreateMob>() is not { } mob) return;
        if (_playerHead is not null) _playerHead.Sprite = UIPlayerParams.UnitPicture(template);
        ShowCostGroup(true);
        var bonus = ShopLevels.Bonus(UnitLevel(_mobNumber));
        SetText(_cost, mob._cost.ToString(CultureInfo.InvariantCulture));
        SetText(_timer, Number(mob._timer));
        SetText(_heals, Number(mob.Health(bonus.Health)));
        SetText(_attack, Number(mob.Attack(bonus.Attack)));
        SetText(_speed, Number(mob._speed));
        if (_name is not null) _name.Text = TitleOf(template);
    }

    /// <summary>The press of slot card <paramref name="i"/>: selects that slot.</summary>
    public void HeadNumber(int i) => World.Prefs.SetInt(PreferenceKeys.Head, i);

    /// <summary>The press of a unit card: puts this card's unit in the selected slot and flies a copy there.</summary>
    public void HeadUpdate()
    {
        if (_mobNumber == 0) return;
        int head = World.Prefs.GetInt(PreferenceKeys.Head);
        if (head is < 1 or > 4)
        {
            // No slot is selected, so the card has nowhere to go: nothing is stored and nothing flies.
            Log($"No battle slot is selected (Head is {head.ToString(CultureInfo.InvariantCulture)}); choose a slot first.");
            ShowNoSlotHint();
            isUpdate = true;
            return;
        }
        World.Prefs.SetInt(PreferenceKeys.Slot(head), _mobNumber);

        if (Entity.ChildCount > 0)
        {
            var face = Entity.GetChild(0);
            var holder = Entity.Parent?.Parent?.Parent;
            var copy = Copy(face, holder);
            copy.Position = face.Position;
            animationObject = copy;
            StartRoutine(AnimationCard(copy));
        }
        isUpdate = true;
    }

    /// <summary>The level bonus of this card's unit: its upgrade level less one when above 0.</summary>
    public float ParametrsUpdate() => ShopLevels.BattleBonus(UnitLevel(_mobNumber));

    /// <summary>Moves the flying copy onto the selected slot over 0.5 s, then removes it.</summary>
    public IEnumerator AnimationCard(Entity animTrans)
    {
        int head = World.Prefs.GetInt(PreferenceKeys.Head);
        if (head >= 1 && head <= Slots.Count)
            World.Tweens.Move(animTrans, Slots[head - 1].Position, 0.5f);
        yield return Wait.Seconds(0.5);
        Destroy(animTrans);
    }

    protected override void OnFixedStep() => RefreshSlot();

    private async void RefreshSlot()
    {
        if (!_isHead) return;
        var world = World;
        int head = world.Prefs.GetInt(PreferenceKeys.Head);
        if (GetComponent<Outline>() is { } outline) outline.Enabled = _headMobNumber == head;
        if (_mobNumber == 0 || !isUpdate || _headMobNumber != head) return;

        int shown;
        if (_headMobNumber is >= 1 and <= 4)
        {
            int stored = world.Prefs.GetInt(PreferenceKeys.Slot(_headMobNumber));
            shown = stored == 0 ? _mobNumber : CheckedUnit(stored, _mobNumber);
        }
        else shown = 1;
        Log(_headMobNumber.ToString(CultureInfo.InvariantCulture) + " " + shown.ToString(CultureInfo.InvariantCulture));

        var template = Template(shown);
        if (template?.GetComponent<CreateMob>() is not { } mob)
        {
            isUpdate = false;
            return;
        }
        var picture = UIPlayerParams.UnitPicture(template);
        if (_playerHead is not null && _playerHead.Sprite != picture)
        {
            await world.Tasks.Delay(PictureDelayMilliseconds);
            _playerHead.Sprite = picture;
            _playerHead.OverrideSprite = picture;
        }
        ShowCostGroup(true);
        SetText(_timer, Number(mob._timer));
        SetText(_cost, mob._cost.ToString(CultureInfo.InvariantCulture));
        SetText(_heals, Number(mob._health));
        SetText(_attack, Number(mob._attack));
        SetText(_speed, Number(mob._speed));
        if (_name is not null) _name.Text = TitleOf(template);
        isUpdate = false;
    }

    private float UnitLevel(int unitNumber) =>
        PreferenceKeys.UnitLevel(unitNumber) is { } key ? World.Prefs.GetFloat(key) : 0f;

    /// <summary>A stored unit number outside 1..20 is never written by the game; the slot's own unit stands in.</summary>
    private int CheckedUnit(int stored, int fallback)
    {
        if (PreferenceKeys.IsUnitNumber(stored)) return stored;
        Log($"{PreferenceKeys.Slot(_headMobNumber)} holds {stored.ToString(CultureInfo.InvariantCulture)}, which is no unit number; unit {fallback.ToString(CultureInfo.InvariantCulture)} is shown instead.");
        return fallback;
    }

    private Entity? Template(int unitNumber)
    {
        var list = _mobsList?._goodMobList;
        return list is not null && unitNumber >= 1 && unitNumber <= list.Count ? list[unitNumber - 1] : null;
    }

    private static string TitleOf(Entity template) =>
        template.GetComponent<UnitCaption>() is { Title.Length: > 0 } caption ? caption.Title : template.Name;

    /// <summary>The cost label and the two images beside it.</summary>
    private void ShowCostGroup(bool shown)
    {
        if (_cost is null) return;
        _cost.Enabled = shown;
        var group = _cost.Entity.Parent;
        if (group is null) return;
        for (int i = 0; i < 2 && i < group.ChildCount; i++)
            if (group.GetChild(i).GetComponent<Image>() is { } image) image.Enabled = shown;
    }

    private void ShowNoSlotHint()
    {
        if (_noSlotHint is null) return;
        StopRoutine(_hintRoutine);
        _hintRoutine = StartRoutine(Hint(_noSlotHint));
    }

    private static IEnumerator Hint(Entity hint)
    {
        hint.SetActive(true);
        yield return Wait.Seconds(1.5);
        hint.SetActive(false);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
