using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.BattleFlow;

/// <summary>
/// The tower level-up card: raises the battle's tower level up to 3 and shows it on the card
/// (a label on child 1's child 0). At the top level the card is switched off for the rest of the battle.
/// </summary>
public class PlayerLevelUp : Component
{
    public const int MaxLevel = 3;

    /// <summary>Bound in the scene to the card's click.</summary>
    public void PlayerLevelUpdate()
    {
        CreateMob._playerLevel++;
        EventList.TowerLevelUp.Raise();
        TextUpdate();
        if (CreateMob._playerLevel < MaxLevel) return;

        var card = GetComponent<UIPlayerParams>();
        if (card is not null) card.Enabled = false;
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.Interactable = false;
            button.RemoveRuntimeHandlers();
        }
        var label = Label();
        if (label is not null) label.Text = "Lv:Max";
    }

    public void TextUpdate()
    {
        var label = Label();
        if (label is not null) label.Text = "Lv:" + CreateMob._playerLevel.ToString(CultureInfo.InvariantCulture);
    }

    private TextLabel? Label() =>
        Entity.ChildCount > 1 && Entity.GetChild(1) is { ChildCount: > 0 } holder
            ? holder.GetChild(0).GetComponent<TextLabel>()
            : null;
}
