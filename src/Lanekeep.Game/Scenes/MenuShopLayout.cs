using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Shop;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// The main menu's ways into the shop: a red notice on the shop button and a glow on the diamond
/// counter once the first level is won, until a unit is bought; and the quartermaster's panel with
/// the reward panel, shown until the player closes either or follows it into the shop.
/// </summary>
public static class MenuShopLayout
{
    public const string ShopButtonName = "Shop", DiamondsName = "Diamonds";

    public static void Add(Entity ui)
    {
        if (Find(ui, ShopButtonName) is { } shopButton) AddShopNotice(shopButton);
        if (Find(ui, DiamondsName) is { } diamonds) AddRewardOutline(diamonds);
        AddCharacterPanel(ui);
    }

    private static Entity? Find(Entity ui, string name) => ui.SelfAndDescendants().FirstOrDefault(e => e.Name == name);

    private static void AddShopNotice(Entity shopButton)
    {
        var notice = Node(shopButton, "ShopNotice", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 40));
        Picture(notice, "Ui/notice", aspect: true).Enabled = false;
        notice.AddComponent(new EnabledRedNoticeInShop { _imageRedNotice = notice, _levelIndexComplete = ShopMarks.FirstLevel, _indexbuttonClickInShop = ShopMarks.Purchase });
    }

    private static void AddRewardOutline(Entity diamonds)
    {
        var glow = Fill(diamonds, "RewardOutline", -10);
        Picture(glow, "Ui/glow_frame", fill: ImageFill.Sliced).Enabled = false;
        diamonds.AddComponent(new ManagerOutlineReward { _levelIndex = ShopMarks.FirstLevel, _buttonClick = ShopMarks.Purchase, _imageOutline = glow });
    }

    /// <summary>The quartermaster in the top-left corner, above the lane's hero, and the reward panel in the bottom-left one.</summary>
    private static void AddCharacterPanel(Entity ui)
    {
        var holder = Fill(ui, "CharacterPanel");

        // Each panel in a slot of its own: the menu holds one back while another message speaks.
        var characterSlot = Fill(holder, "QuartermasterSlot");
        var rewardSlot = Fill(holder, "RewardSlot");
        var character = Node(characterSlot, "Quartermaster", new Vector2(0, 1), new Vector2(190, -112), new Vector2(340, 200));
        Picture(character, "Ui/panel", blocks: true, fill: ImageFill.Sliced);
        var face = Node(character, "Face", new Vector2(0, 1), new Vector2(58, -54), new Vector2(76, 76));
        Picture(face, "Units/Dwarf/head", aspect: true);
        Text(character, "Name", "Bram, quartermaster", new Vector2(0, 1), new Vector2(210, -36), new Vector2(206, 30), 19, Ink).GetComponent<TextLabel>()!.Shadow = false;
        Text(character, "Speech", "Well fought! Spend your diamonds on new units and training.",
            new Vector2(0, 1), new Vector2(210, -86), new Vector2(206, 76), 17, Ink).GetComponent<TextLabel>()!.Shadow = false;
        var toShop = Button(character, "OpenShop", "To the shop", new Vector2(0.5f, 0), new Vector2(-28, 42), new Vector2(200, 54), 25);
        var close = Button(character, "Close", "×", new Vector2(1, 0), new Vector2(-46, 42), new Vector2(54, 54), 32);
        holder.AddComponent(new ManagerCharacterPanel
        {
            _buttonExitClick = ShopMarks.CharacterExitClick,
            _buttonShopClick = ShopMarks.CharacterShopClick,
            _mainCharacter = character,
            _buttonOpenShop = toShop,
            _buttonClosePanelCharacter = close,
        });

        var reward = Node(rewardSlot, "RewardPanel", new Vector2(0, 0), new Vector2(190, 120), new Vector2(340, 150));
        Picture(reward, "Ui/panel", blocks: true, fill: ImageFill.Sliced);
        var icon = Node(reward, "Diamond", new Vector2(0, 0.5f), new Vector2(50, 22), new Vector2(44, 44));
        Picture(icon, "Ui/diamond", aspect: true);
        Text(reward, "Text", "Every battle won pays diamonds: 50 the first time, 30 for a replay.",
            new Vector2(0.5f, 0.5f), new Vector2(34, 24), new Vector2(216, 72), 18, Ink).GetComponent<TextLabel>()!.Shadow = false;
        var ok = Button(reward, "Ok", "Got it", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(150, 48), 24);
        ok.Bind(() => reward.SetActive(false));
        reward.AddComponent(new SaveClosingPanelReward { _rewardClose = ShopMarks.RewardPanelClose, _button = ok });

        var oneAtATime = holder.AddComponent(new Presentation.OneMessageAtATime());
        oneAtATime.Messages.Add((characterSlot, character));
        oneAtATime.Messages.Add((rewardSlot, reward));

        holder.AddComponent(new DisabledRewardPanel
        {
            _buttonExitClick = ShopMarks.CharacterExitClick,
            _buttonShopClick = ShopMarks.CharacterShopClick,
            _rewardClose = ShopMarks.RewardPanelClose,
            _characterPanel = holder,
        });
    }
}
