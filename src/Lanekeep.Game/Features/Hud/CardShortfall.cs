using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// Tells the player plainly that a card waits for coins: a badge "need 3" on the card's cover while
/// the coins fall short of its price, and a press on it then shakes the coin counter (not on a calm
/// screen, where the badge says it alone). The card's own
/// cover, price and cooldown are left as they are. A card still locked behind a tower level, or whose unit was never bought, shows its lock alone.
/// </summary>
public class CardShortfall : Component
{
    public Entity? Badge;
    public TextLabel? Amount;
    public Entity? CoinCounter;
    private UIPlayerParams? _card;
    private Button? _button;
    private EnablrOnLevelUp? _gate;
    private int _shownShortfall = -1;

    protected override void OnActivated()
    {
        _card = GetComponent<UIPlayerParams>();
        _button = GetComponent<Button>();
        _gate = GetComponent<EnablrOnLevelUp>();
        _button?.AddRefusedHandler(OnRefused);
    }

    protected override void OnDeactivated() => _button?.RemoveRefusedHandler(OnRefused);

    /// <summary>Coins the card still lacks; 0 when its price is covered, or while its lock is what holds it back.</summary>
    public int Shortfall => _card is null || _card.IsUnitLocked || _gate is { _isOpen: false } ? 0 : Math.Max(0, _card.Cost - World.Prefs.GetInt(PreferenceKeys.Coins));

    protected override void OnFrameStep()
    {
        int lack = Shortfall;
        Badge?.SetActive(lack > 0);
        if (lack > 0 && lack != _shownShortfall && Amount is not null)
            Amount.Text = "need " + lack.ToString(CultureInfo.InvariantCulture);
        _shownShortfall = lack;
    }

    private void OnRefused()
    {
        if (Shortfall <= 0 || CoinCounter is not { Exists: true } counter || CalmScreen.IsOn(World)) return;
        var tweens = World.Tweens;
        if (tweens.IsTweening(counter)) return;
        tweens.Sequence(counter)
            .Append(tweens.MakeShakeScale(counter, 0.35f, strength: 0.25f, vibrato: 8, randomness: 0f, fadeOut: true))
            .Append(tweens.MakeScale(counter, Vector3.One, 0.05f));
    }
}
