/*
 * Drives one level-up card through three button clicks in a battle fixture, then checks the label,
 * the raised events, the static player level and the button's handlers.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.BattleFlow.LevelGating;

public class PlayerLevelUpTests
{
    [Fact]
    public void Three_level_ups_reach_max_and_switch_the_card_off()
    {
        var f = BattleFixture.Create();
        var entity = new Entity("LevelUpCard");
        var button = entity.AddComponent(new Button());
        var card = entity.AddComponent(new UIPlayerParams { playerMobNumber = 0, Cost = 0, _timer = 0 });
        var levelUp = entity.AddComponent(new PlayerLevelUp());
        entity.AddChild(new Entity("Frame"));
        var label = entity.AddChild(new Entity("LevelHolder")).AddChild(new Entity("Level")).AddComponent(new TextLabel());
        // This bound handler is counted apart from the run-time one added below: at the end one
        // bound handler is left and no run-time handler.
        button.Bind(levelUp, l => l.PlayerLevelUpdate());
        int extra = 0;
        button.AddHandler(() => extra++);
        var raised = new List<int>();
        // Reads the static level while the event is being raised, so 1, 2, 3 shows that the level
        // goes up before the listeners hear of it.
        EventList.TowerLevelUp.Add(null, () => raised.Add(CreateMob._playerLevel));
        f.World.ActiveScene.Add(entity);
        f.Frame();

        var texts = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(button.Interactable);
            button.Click();
            texts.Add(label.Text);
            f.Frame();
        }

        Assert.Equal(new[] { "Lv:1", "Lv:2", "Lv:Max" }, texts);
        Assert.Equal(new[] { 1, 2, 3 }, raised);
        // The third press removed the run-time handlers before they ran.
        Assert.Equal(2, extra);
        Assert.Equal(3, CreateMob._playerLevel);
        Assert.False(card.Enabled);
        Assert.Equal(0, button.RuntimeHandlerCount);
        Assert.Equal(1, button.BoundCount);
        // The button's state is read after half a second of game time, not straight after the
        // third press.
        f.Advance(0.5);
        Assert.False(button.Interactable);
    }
}
