/*
 * Decorates an already built menu tree with the shop's prompts. Add looks up the shop button and
 * the diamond counter by name and hangs a hidden picture on each, then builds the quartermaster
 * and reward panels under one holder. The components attached here get their level and mark
 * numbers from ShopMarks, the same constants the rest of the shop uses. Call it after the button
 * and the counter exist, because the lookup happens once, during the call.
 */
using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Shop;
using static Lanekeep.Game.Content.Scenes.UiBuild;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The main menu's ways into the shop: a red notice on the shop button and a glow on the diamond
/// counter once the first level is won, until a unit is bought; and the quartermaster's panel with
/// the reward panel, shown until the player closes either or follows it into the shop.
/// </summary>
public static class MenuShopParts
{
    /// <summary>
    /// These must equal the entity names used in the menu tree; after a mismatch the lookup finds
    /// nothing and that prompt is left out without an error.
    /// </summary>
    public const string ShopButtonName = "Shop", DiamondsName = "Diamonds";

    public static void Add(Entity ui)
    {
        if (Find(ui, ShopButtonName) is { } shopButton) AddShopNotice(shopButton);
        if (Find(ui, DiamondsName) is { } diamonds) AddRewardOutline(diamonds);
        AddCharacterPanel(ui);
    }

    /// <summary>
    /// Searches the root as well as its descendants and takes the first match, so a duplicate name
    /// earlier in the tree would receive the prompt instead.
    /// </summary>
    private static Entity? Find(Entity ui, string name) => ui.SelfAndDescendants().FirstOrDefault(e => e.Name == name);

    private static void AddShopNotice(Entity shopButton)
    {
        var notice = Node(shopButton, "ShopNotice", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 40));
        // Only the picture starts disabled; its entity stays active, since it also carries the
        // component added next.
        Picture(notice, "Ui/notice", aspect: true).Enabled = false;
        notice.AddComponent(new EnabledRedNoticeInShop { _imageRedNotice = notice, _levelIndexComplete = ShopMarks.FirstLevel, _indexbuttonClickInShop = ShopMarks.Purchase });
    }

    private static void AddRewardOutline(Entity diamonds)
    {
        var glow = Fill(diamonds, "RewardOutline", -10);
        Picture(glow, "Ui/glow_frame", fill: ImageFill.Sliced).Enabled = false;
        // Unlike the shop notice, this component sits on the counter itself and reaches the glow
        // through its field.
        diamonds.AddComponent(new ManagerOutlineReward { _levelIndex = ShopMarks.FirstLevel, _buttonClick = ShopMarks.Purchase, _imageOutline = glow });
    }

    private static void AddCharacterPanel(Entity ui)
    {
        // The holder's height of 480 fits the quartermaster's 300 and the reward's 168 with 12 to
        // spare, so resizing either means checking all three.
        var holder = Node(ui, "CharacterPanel", new Vector2(0, 0.5f), new Vector2(192, -10), new Vector2(330, 480));

        var character = Node(holder, "Quartermaster", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(330, 300));
        Picture(character, "Ui/panel", blocks: true, fill: ImageFill.Sliced);
        var face = Node(character, "Face", new Vector2(0, 1), new Vector2(66, -66), new Vector2(88, 88));
        Picture(face, "Units/Dwarf/head", aspect: true);
        Text(character, "Name", "Bram, quartermaster", new Vector2(0, 1), new Vector2(210, -62), new Vector2(190, 60), 22, Ink).GetComponent<TextLabel>()!.Shadow = false;
        Text(character, "Speech", "Well fought! Spend your diamonds in the shop: unlock new units and train the ones you have.",
            new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(290, 100), 20, Ink).GetComponent<TextLabel>()!.Shadow = false;
        var toShop = Button(character, "OpenShop", "To the shop", new Vector2(0.5f, 0), new Vector2(-30, 48), new Vector2(200, 58), 26);
        var close = Button(character, "Close", "×", new Vector2(1, 0), new Vector2(-50, 48), new Vector2(58, 58), 34);
        holder.AddComponent(new ManagerCharacterPanel
        {
            _buttonExitClick = ShopMarks.CharacterExitClick,
            _buttonShopClick = ShopMarks.CharacterShopClick,
            _mainCharacter = character,
            _buttonOpenShop = toShop,
            _buttonClosePanelCharacter = close,
        });

        var reward = Node(holder, "RewardPanel", new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(330, 168));
        Picture(reward, "Ui/panel", blocks: true, fill: ImageFill.Sliced);
        var icon = Node(reward, "Diamond", new Vector2(0, 0.5f), new Vector2(48, 24), new Vector2(44, 44));
        Picture(icon, "Ui/diamond", aspect: true);
        // The amounts are fixed text, not read from the balance, so a change to the rewards must
        // be repeated here.
        Text(reward, "Text", "Every battle won pays diamonds: 50 the first time, 30 for a replay.",
            new Vector2(0.5f, 0.5f), new Vector2(28, 26), new Vector2(240, 76), 19, Ink).GetComponent<TextLabel>()!.Shadow = false;
        var ok = Button(reward, "Ok", "Got it", new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(150, 50), 24);
        // Hides the reward panel alone; the quartermaster beside it stays. The same button also
        // goes to the component that is given the closing mark.
        ok.Bind(() => reward.SetActive(false));
        reward.AddComponent(new SaveClosingPanelReward { _rewardClose = ShopMarks.RewardPanelClose, _button = ok });

        // Sits on the holder, not on the reward panel, so it stays outside the part that "Got it"
        // switches off.
        holder.AddComponent(new DisabledRewardPanel
        {
            _buttonExitClick = ShopMarks.CharacterExitClick,
            _buttonShopClick = ShopMarks.CharacterShopClick,
            _rewardClose = ShopMarks.RewardPanelClose,
            _characterPanel = holder,
        });
    }
}
