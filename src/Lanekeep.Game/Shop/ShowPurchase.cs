using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Shop;

/// <summary>
/// A race's shop panel: it owns the five purchase buttons and runs the level step of a purchase,
/// which the payment step bound to the same button has just paid for: one level up, the card's
/// outline off and its purchase mark written, then the whole shop state saved. The mark and the
/// save reach the disk in one transaction. The button and panel fields are named alike in all four races.
/// </summary>
public abstract class ShowPurchase : Component
{
    public Button? _purchaseButton_One_ContOne;
    public Button? _purchaseButton_Two_ContOne;
    public Button? _purchaseButton_Three_ContOne;
    public Button? _purchaseButton_Four_ContOne;
    public Button? _purchaseButton_Five_ContOne;

    public Button? _exitPurchaseButton_One_ContOne;
    public Button? _exitPurchaseButton_Two_ContOne;
    public Button? _exitPurchaseButton_Three_ContOne;
    public Button? _exitPurchaseButton_Four_ContOne;
    public Button? _exitPurchaseButton_Five_ContOne;

    public Entity? _panelPurchaseOne_ContOne;
    public Entity? _panelPurchaseTwo_ContOne;
    public Entity? _panelPurchaseThree_ContOne;
    public Entity? _panelPurchaseFour_ContOne;
    public Entity? _panelPurchaseFive_ContOne;

    public Entity? _panelShowPurchaseOne_ContOne;
    public Entity? _panelShowPurchaseTwo_ContOne;
    public Entity? _panelShowPurchaseThree_ContOne;
    public Entity? _panelShowPurchaseFour_ContOne;
    public Entity? _panelShowPurchaseFive_ContOne;

    public AllObjectsWithOutline? _allObjectsWithOutline;
    public SaveAndLoadPrefs? _saveAndLoadPrefs;
    public LevelUpItems? _levelUpItems;

    private Action[]? _steps;

    /// <summary>0 Human, 1 Dwarf, 2 Elf, 3 Orc.</summary>
    public abstract int Race { get; }

    public abstract ControllerPrice? Controller { get; }

    /// <summary>The race's scrolling list of cards.</summary>
    public abstract Entity? ScrollView { get; }

    /// <summary>The number in the slot's purchase mark key; null for a slot without a mark.</summary>
    public abstract int? MarkNumber(int slot);

    /// <summary>The five level steps, One to Five, as the handlers put on the purchase buttons.</summary>
    protected abstract Action[] LevelSteps();

    public Button?[] PurchaseButtons => new[] { _purchaseButton_One_ContOne, _purchaseButton_Two_ContOne, _purchaseButton_Three_ContOne, _purchaseButton_Four_ContOne, _purchaseButton_Five_ContOne };

    private Entity?[] DetailPanels => new[] { _panelShowPurchaseOne_ContOne, _panelShowPurchaseTwo_ContOne, _panelShowPurchaseThree_ContOne, _panelShowPurchaseFour_ContOne, _panelShowPurchaseFive_ContOne };

    protected override void OnFirstFrame()
    {
        FindController();
        _saveAndLoadPrefs = FindComponent<SaveAndLoadPrefs>();
        _allObjectsWithOutline = FindComponent<AllObjectsWithOutline>();
        _levelUpItems = FindComponent<LevelUpItems>();
    }

    protected abstract void FindController();

    protected override void OnActivated()
    {
        _steps ??= LevelSteps();
        var buttons = PurchaseButtons;
        for (int i = 0; i < buttons.Length; i++) buttons[i]?.AddHandler(_steps[i]);
    }

    protected override void OnDeactivated()
    {
        if (_steps is null) return;
        var buttons = PurchaseButtons;
        for (int i = 0; i < buttons.Length; i++) buttons[i]?.RemoveHandler(_steps[i]);
    }

    /// <summary>Scene data of one slot: its purchase button, its detail panel's close button, its card and its detail panel.</summary>
    public void AssignSlot(int slot, Button purchase, Button exit, Entity purchasePanel, Entity detailPanel)
    {
        switch (slot)
        {
            case 0: (_purchaseButton_One_ContOne, _exitPurchaseButton_One_ContOne, _panelPurchaseOne_ContOne, _panelShowPurchaseOne_ContOne) = (purchase, exit, purchasePanel, detailPanel); break;
            case 1: (_purchaseButton_Two_ContOne, _exitPurchaseButton_Two_ContOne, _panelPurchaseTwo_ContOne, _panelShowPurchaseTwo_ContOne) = (purchase, exit, purchasePanel, detailPanel); break;
            case 2: (_purchaseButton_Three_ContOne, _exitPurchaseButton_Three_ContOne, _panelPurchaseThree_ContOne, _panelShowPurchaseThree_ContOne) = (purchase, exit, purchasePanel, detailPanel); break;
            case 3: (_purchaseButton_Four_ContOne, _exitPurchaseButton_Four_ContOne, _panelPurchaseFour_ContOne, _panelShowPurchaseFour_ContOne) = (purchase, exit, purchasePanel, detailPanel); break;
            case 4: (_purchaseButton_Five_ContOne, _exitPurchaseButton_Five_ContOne, _panelPurchaseFive_ContOne, _panelShowPurchaseFive_ContOne) = (purchase, exit, purchasePanel, detailPanel); break;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    protected void LevelStep(int slot)
    {
        var controller = Controller;
        if (controller is null || controller.FailedAt(slot)) return;
        var levels = _levelUpItems;
        if (levels is null)
        {
            Log($"The {GetType().Name} on '{Name}' has no level counters; the level of slot {slot + 1} is not raised.");
            return;
        }
        var unit = new ShopSlot(Race, slot);
        levels.SetLevelOf(unit, levels.LevelOf(unit) + 1);
        levels.SettingTextValueLevel();

        int? mark = MarkNumber(slot);
        if (mark is not null) _allObjectsWithOutline?.OutlineOf(unit)?.SetActive(false);
        Action<IPreferenceWriter>? writeMark = mark is int number ? w => w.SetInt(unit.MarkKey(number), 1) : null;
        if (_saveAndLoadPrefs is not null) _saveAndLoadPrefs.SaveGame(writeMark);
        else if (writeMark is not null) World.Prefs.WriteTogether(writeMark);
    }

    /// <summary>Closes the slot's detail panel and shows the race's list again.</summary>
    public void ExitInPurchaseAt(int slot)
    {
        DetailPanels[slot]?.SetActive(false);
        ScrollView?.SetActive(true);
    }
}
