using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Rigs;

namespace Lanekeep.Game.Presentation;

/// <summary>One card of the unit guide: the widgets it fills.</summary>
public sealed class GuideCard
{
    public Entity Root = null!;
    public Image? Portrait;
    public Image? Icon;
    public TextLabel? Name, Role, Stats, Price;
}

/// <summary>
/// The unit guide: every unit of the game in pages, the player's twenty first, then the enemy's army.
/// A unit met in a battle (either side) shows its portrait, name, role, stats, cost and cooldown; one
/// not met yet shows a shadow and "Not met yet". What has been met comes from the records.
/// </summary>
public sealed class UnitGuide : Component
{
    public const int PerPage = 14;
    public static readonly ColorRgba Shadow = new(0.1f, 0.08f, 0.07f, 0.85f);

    public readonly List<GuideCard> Cards = new();
    public TextLabel? PageLabel;
    public TextLabel? CountLabel;
    public int Page;

    /// <summary>
    /// The order here fixes which page and card a unit lands on; the flag is the only thing that
    /// tells later code which side it came from.
    /// </summary>
    public static IReadOnlyList<(UnitDesign Design, bool Enemy)> AllUnits() =>
        UnitDesigns.Player.Select(d => (d, false)).Concat(UnitDesigns.Enemy.Select(d => (d, true))).ToList();

    /// <summary>
    /// Rounds up, so a part-filled last page counts: 28 units give 41 / 14 = 2 pages, 29 give 42 /
    /// 14 = 3.
    /// </summary>
    public static int PageCount => (AllUnits().Count + PerPage - 1) / PerPage;

    protected override void OnActivated() => Show();

    public void Next() => Turn(+1);
    public void Back() => Turn(-1);

    private void Turn(int by)
    {
        // Turning past either end stays on that page rather than wrapping round.
        Page = Math.Clamp(Page + by, 0, PageCount - 1);
        Show();
    }

    private void Show()
    {
        var records = World.Services.Get<BattleRecords>();
        var all = AllUnits();
        for (int i = 0; i < Cards.Count; i++)
        {
            // On page 1 (the second), card 3 shows list position 1 * 14 + 3 = 17. This matches the
            // page count only while there are PerPage cards.
            int at = Page * PerPage + i;
            var card = Cards[i];
            // Cards beyond the end of the list are hidden, and must be switched on again when a
            // fuller page reuses them.
            card.Root.SetActive(at < all.Count);
            if (at >= all.Count) continue;
            var (d, enemy) = all[at];
            // Without a records service every unit counts as not met.
            Fill(card, d, enemy, records?.HasSeen(d.Name) ?? false);
        }
        if (PageLabel is not null) PageLabel.Text = $"Page {Page + 1} of {PageCount}";
        if (CountLabel is not null)
            CountLabel.Text = $"{all.Count(u => records?.HasSeen(u.Design.Name) ?? false)} of {all.Count} units met";
    }

    public static string RoleOf(UnitDesign d, bool enemy)
    {
        string role = d.Kind switch
        {
            UnitKind.Ranged => d.Weapon == Weapon.Gun ? "Gunner" : "Archer",
            UnitKind.Healer => "Healer",
            _ => d.Weapon == Weapon.SwordShield ? "Defender" : "Fighter",
        };
        return (enemy ? "Enemy" : d.Race) + " · " + role;
    }

    public static string StatsOf(UnitDesign d)
    {
        // Two short lines rather than one that would reach the card's frame.
        string text = $"ATK {N(d.Attack)} · HP {N(d.Health)}\nSPD {N(d.Speed)}";
        if (d.Kind == UnitKind.Melee) return text;
        string shot = d.Kind == UnitKind.Healer ? "Heals" : "Shoots";
        return text + $"\n{shot} {N(Math.Abs(d.ShotPoints))} / {N(d.ShotPause)} s\nReach {N(d.Reach)}";
    }

    public static string PriceOf(UnitDesign d, bool enemy) =>
        enemy ? "Comes in waves" : $"Cost {d.Cost.ToString(CultureInfo.InvariantCulture)} · Wait {N(d.Cooldown)} s";

    private static void Fill(GuideCard card, UnitDesign d, bool enemy, bool seen)
    {
        if (card.Portrait is not null)
        {
            // Set for unmet units too: the dark tint turns the same portrait into a silhouette.
            card.Portrait.Sprite = new Sprite($"Units/{d.Race}/head");
            card.Portrait.Color = seen ? ColorRgba.White : Shadow;
        }
        if (card.Icon is not null)
        {
            card.Icon.Sprite = new Sprite(d.ClassIcon);
            card.Icon.Enabled = seen;
        }
        Set(card.Name, seen ? d.Title : "?");
        Set(card.Role, seen ? RoleOf(d, enemy) : "Not met yet");
        Set(card.Stats, seen ? StatsOf(d) : "");
        Set(card.Price, seen ? PriceOf(d, enemy) : "");
    }

    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static void Set(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
