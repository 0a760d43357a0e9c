/*
 * Finds by reflection the static fields in three assemblies that can change, and holds them
 * against two hand-kept lists, so a new static fails the first test until it is listed. Entries in
 * ClassWide are also put through the battle reset and the keep-and-restore path by the other two
 * tests, while entries in Tables are matched by name alone. Disturb changes a field and Snapshot
 * reads it in a form that can be compared. Those two tests write to the process's real statics, so
 * they call ResetClassWide before they start and again after their changes.
 */
using System.CodeDom.Compiler;
using System.Reflection;
using System.Runtime.CompilerServices;
using Lanekeep.Audio;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Content.Balance;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Rigs;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Scenes.Gallery;
using Lanekeep.Game.SoundRecipes;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Tests;

/// <summary>
/// Class-wide state has one owner. A static that can change is either one of the game's class-wide
/// values, which the battle reset puts back to its start, or a table or cache that holds no game state.
/// Anything else belongs to a world.
/// </summary>
public class ClassWideStateTests
{
    /// <summary>The class-wide values of the game's design: they live for the whole run.</summary>
    private static readonly (Type Type, string Field)[] ClassWide =
    {
        (typeof(EventList), nameof(EventList.WinEvent)),
        (typeof(EventList), nameof(EventList.LoseEvent)),
        (typeof(EventList), nameof(EventList.TowerLevelUp)),
        (typeof(EventList), nameof(EventList.PauseGame)),
        (typeof(EventList), nameof(EventList.EvilTowerHPBar)),
        (typeof(EventList), nameof(EventList.PlayerTowerHPBar)),
        (typeof(CreateMob), nameof(CreateMob._playerLevel)),
        (typeof(CreateMob), nameof(CreateMob._evilLevel)),
        (typeof(CreateMob), nameof(CreateMob.isBomb)),
        (typeof(TrainingCanvas), nameof(TrainingCanvas.isStartOne)),
        (typeof(TrainingCanvas), nameof(TrainingCanvas.isStartTwo)),
        (typeof(TrainingCanvas), nameof(TrainingCanvas.isStartThree)),
        (typeof(TrainingChangLevel), nameof(TrainingChangLevel.isStartTwo)),
        (typeof(TrainingChangLevel), nameof(TrainingChangLevel.isStartThree)),
        (typeof(TrainingPlayerCards), nameof(TrainingPlayerCards.isStartTwo)),
        (typeof(TrainingPlayerCards), nameof(TrainingPlayerCards.isStartThree)),
        (typeof(TrainingPlayerCards), nameof(TrainingPlayerCards.isStartFour)),
        (typeof(TrainingPlayerCards), nameof(TrainingPlayerCards.isStartFive)),
        (typeof(TrainingShop), nameof(TrainingShop.isStartTwo)),
        (typeof(TrainingShop), nameof(TrainingShop.isStartThree)),
        (typeof(TestTowerAttack), nameof(TestTowerAttack.EvilPosition)),
        (typeof(TowerAttacs), nameof(TowerAttacs.timerPeriod)),
        (typeof(TowerAttacs), nameof(TowerAttacs.globalTimer)),
        (typeof(UIPlayerCardsMobsList), nameof(UIPlayerCardsMobsList.isUpdate)),
        (typeof(DataSaver), nameof(DataSaver.dataSaver)),
    };

    /// <summary>Written once when first used, the same for every world, never game state.</summary>
    private static readonly (Type Type, string Field, string Why)[] Tables =
    {
        (typeof(PreferenceKeys), "RaceWords", "the race words of the keys"),
        (typeof(PreferenceKeys), "SlotWords", "the slot words of the keys"),
        (typeof(PreferenceKeys), "SlotKeys", "the battle slots' keys"),
        (typeof(UnitDesigns), nameof(UnitDesigns.Player), "the player's unit designs"),
        (typeof(UnitDesigns), nameof(UnitDesigns.Enemy), "the enemy unit designs"),
        (typeof(SandboxScene), nameof(SandboxScene.EnemyKeys), "the sandbox's enemy keys"),
        (typeof(SandboxScene), "<Level>k__BackingField", "the sandbox's level data"),
        (typeof(LevelBounds), nameof(LevelBounds.Backgrounds), "the level files' known backgrounds"),
        (typeof(Lanekeep.Game.Modes.ChallengeModifiers), nameof(Lanekeep.Game.Modes.ChallengeModifiers.All), "the daily challenge's modifiers"),
        (typeof(Lanekeep.Game.Modes.DailyChallenge), "Races", "the daily challenge's enemies by race"),
        (typeof(Lanekeep.Game.Modes.DailyChallenge), "Bosses", "the daily challenge's bosses"),
        (typeof(Lanekeep.Game.Modes.DailyChallenge), "Sets", "the daily challenge's sets of modifiers"),
        (typeof(Lanekeep.Game.Modes.EndlessRun), nameof(Lanekeep.Game.Modes.EndlessRun.Level), "the endless run's level frame"),
        (typeof(Lanekeep.Game.Modes.EndlessWaves), "Pools", "the endless run's enemy pools"),
        (typeof(Lanekeep.Game.Modes.EndlessWaves), "Bosses", "the endless run's bosses"),
        (typeof(JsonFields), "StrictUtf8", "the content files' text decoder"),
        (typeof(UnitFile), "Shipped", "where the unit file ships"),
        (typeof(BalanceFile), "Shipped", "where the balance file ships"),
        (typeof(UnitFile), "Known", "the unit file's field names"),
        (typeof(UnitFile), "ShotFields", "the unit file's shot field names"),
        (typeof(Clips), "ByName", "one clip handle per sound name"),
        (typeof(SoundBank), "Recipes", "the sound recipes"),
        (typeof(SoundBank), "ByName", "the recipes by name"),
        (typeof(SoundBank), "<Names>k__BackingField", "the recipe names"),
        (typeof(Music), "Chords", "the music's chords"),
        (typeof(Osc), "SineTable", "a sine table"),
        (typeof(Reverb), "CombLengths", "delay lengths"),
        (typeof(Reverb), "AllPassLengths", "delay lengths"),
        (typeof(Instruments), "FluteWave", "a wave table"),
        (typeof(AnimationStates), nameof(AnimationStates.All), "the animator state names"),
        (typeof(RigLibrary), nameof(RigLibrary.Races), "the races the rigs are built for"),
        (typeof(RigLibrary), "Sprites", "the rig parts' sizes and joints"),
        (typeof(RigLibrary), "Bodies", "the races' body measurements"),
        (typeof(RigLibrary), "Geometry", "the weapons' grips and tips"),
        (typeof(RigLibrary), "Rigs", "the rigs by name"),
        (typeof(RigLibrary), "<Names>k__BackingField", "the rig names"),
        (typeof(RigPoser), "Tables", "the key poses of each weapon"),
        (typeof(GalleryScene), "FirstStates", "the gallery's first state of each rig"),
        (typeof(UiKit), "Icons", "the gallery's icon names"),
        (typeof(UiKit), "Click", "the gallery's click clip handle"),
        (typeof(TemplateCopier), "FieldCache", "the copied fields of each component type"),
        (typeof(TemplateCopier), "CloneMethod", "a reflection handle"),
        (typeof(TemplateCopier), "SpareMap", "a copy's emptied map, kept for the next copy on the thread"),
        (typeof(World).Assembly.GetType("Lanekeep.Engine.Core.TreeChanges", throwOnError: true)!, "_count", "a count that only tells a contact step to look again"),
        (typeof(World).Assembly.GetType("Lanekeep.Engine.Core.MomentOverrides", throwOnError: true)!, "Known", "which moments each component type takes"),
        (typeof(TruePeak), "Phases", "the interpolator's fixed filter taps"),
        (typeof(Wait), "Kept", "one wait object per length; a wait holds nothing but its length"),
        (typeof(PopUpNumbers), "Texts", "the digits of each small number, made once"),
        (typeof(Wait), nameof(Wait.FixedStep), "a stateless wait marker"),
        (typeof(Wait), nameof(Wait.FrameEnd), "a stateless wait marker"),
        (typeof(Lanekeep.Game.Features.Hud.BattleKeyBindings), nameof(Lanekeep.Game.Features.Hud.BattleKeyBindings.Defaults), "the battle's default keys"),
        (typeof(Lanekeep.Game.Features.Hud.BattleKeys), "Presses", "the battle actions that press a control"),
        (typeof(Lanekeep.Game.Features.Hud.SidePalette), nameof(Lanekeep.Game.Features.Hud.SidePalette.Standard), "the sides' colours"),
        (typeof(Lanekeep.Game.Features.Hud.SidePalette), nameof(Lanekeep.Game.Features.Hud.SidePalette.ColourBlindSafe), "the sides' colour-blind-safe colours"),
        (typeof(BattleHud), nameof(BattleHud.TowerCardOrder), "the tower cards in key order"),
        (typeof(Lanekeep.Game.Features.Comfort.ComfortSettings), nameof(Lanekeep.Game.Features.Comfort.ComfortSettings.Reserved), "the keys a battle action may not take"),
        (typeof(BattleState), nameof(BattleState.Hashed), "the state hash's view of the class-wide values; holds none itself"),
        (typeof(GameBalance), nameof(GameBalance.Current), "the balance file's numbers"),
        (typeof(BalanceFile), "Sections", "the balance file's section names"),
        (typeof(BalanceFile), "ShopFields", "the balance file's shop field names"),
        (typeof(BalanceFile), "UpgradeFields", "the balance file's upgrade field names"),
        (typeof(BalanceFile), "CardFields", "the balance file's tower card field names"),
        (typeof(ShopScene), nameof(ShopScene.RaceNames), "the shop tabs' race names"),
        (typeof(Backdrop), nameof(Backdrop.Themes), "the level backdrops' names"),
        (typeof(LevelMapScene), nameof(LevelMapScene.Regions), "the map's region names and looks"),
        (typeof(LevelMapScene), nameof(LevelMapScene.NodePlaces), "where a map page's nodes stand"),
        (typeof(NameList), nameof(NameList.Empty), "the list of no names"),
        (typeof(UiFocus), "Moves", "the four moves of the focus"),
        (typeof(PadBindings), nameof(PadBindings.Buttons), "the controller's button for each battle action"),
        (typeof(PadMenus), nameof(PadMenus.FirstFocus), "the controls a screen's focus starts on"),
        (typeof(PadMenus), nameof(PadMenus.WaysBack), "the names of a screen's ways back"),
    };

    /// <summary>
    /// The full type name keeps equal field names apart: Lanekeep.Game.Modes.DailyChallenge.Bosses
    /// and Lanekeep.Game.Modes.EndlessWaves.Bosses are two entries. Both lists and the fields found
    /// by reflection go through here, so their keys can be compared as plain text.
    /// </summary>
    private static string Key(Type t, string field) => $"{t.FullName}.{field}";

    /// <summary>Every static field that can change: not a constant, and not a read-only value or text.</summary>
    private static IEnumerable<FieldInfo> MutableStatics() =>
        new[] { typeof(BattleState).Assembly, typeof(World).Assembly, typeof(Signal).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !IsGenerated(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !(f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string))));

    /// <summary>Made by the compiler or a source generator (lambda caches, regular expressions), not written by us.</summary>
    private static bool IsGenerated(Type t)
    {
        // Walks outward through the enclosing types, because a type nested in a generated one need
        // not carry the mark itself. The marks are looked for on types and not on fields, so the
        // hidden field behind a static auto-property in our own class still counts. That is why
        // Tables has names such as <Names>k__BackingField.
        for (var x = t; x is not null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute)) || x.IsDefined(typeof(GeneratedCodeAttribute))) return true;
        // DeclaringType is null above the outermost type, so reaching this point means that no
        // level carried a mark.
        return false;
    }

    /// <summary>
    /// What counts as changeable is decided by the field, not by its use. A static readonly array
    /// or dictionary must be listed, since its contents can still be changed, while a constant, a
    /// readonly number or a readonly string need not be. When adding a static, put it in ClassWide
    /// if it holds game state, and then BattleState has to reset and keep it as well; otherwise put
    /// it in Tables with a reason.
    /// </summary>
    [Fact]
    public void Every_mutable_static_is_a_class_wide_value_or_a_table_that_holds_no_game_state()
    {
        // Ordinal order does not depend on the machine's culture, so the failure message lists the
        // names in the same order everywhere.
        var found = MutableStatics().Select(f => Key(f.DeclaringType!, f.Name)).OrderBy(k => k, StringComparer.Ordinal).ToList();
        // The reasons given in Tables are for the reader and take no part in the comparison.
        var known = ClassWide.Select(c => Key(c.Type, c.Field)).Concat(Tables.Select(t => Key(t.Type, t.Field)))
            .OrderBy(k => k, StringComparer.Ordinal).ToList();

        // The comparison runs both ways because Except sees one side at a time. A new static turns
        // up in unlisted, a deleted one in gone, and a renamed one in both, under its new and its
        // old name. A listed field also lands in gone when it becomes a constant or a readonly
        // number.
        var unlisted = found.Except(known).ToList();
        var gone = known.Except(found).ToList();
        // One assertion covers both lists, so a rename shows its two halves in a single message.
        Assert.True(unlisted.Count == 0 && gone.Count == 0,
            $"Not listed: {string.Join(", ", unlisted)}. Listed but not found: {string.Join(", ", gone)}.");
    }

    [Fact]
    public void The_battle_reset_puts_every_class_wide_value_back()
    {
        // Other tests in the same process may have changed these statics, so the start values are
        // taken right after a reset.
        BattleState.ResetClassWide();
        // Looks in public and non-public statics alike. A name that matches no field gives null
        // and breaks at the first read below; the test above is the one that reports such a name
        // clearly.
        var fields = ClassWide.Select(c => c.Type.GetField(c.Field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!).ToList();
        // ToList takes the values now. Left as a lazy query, this would read the fields again
        // during the comparisons and match them with themselves.
        var start = fields.Select(Snapshot).ToList();

        foreach (var f in fields) Disturb(f);
        // Proves that the disturbance took hold in every field. Without this check, a field that
        // Disturb failed to change would pass the reset check below even if the reset forgot it.
        Assert.All(fields.Zip(start), p => Assert.NotEqual(p.Second, Snapshot(p.First)));
        BattleState.ResetClassWide();

        // The static Equals accepts null on either side, which matters for the entity and data
        // saver fields that start as null, and it compares boxed numbers by value. The message
        // names the field that the reset missed.
        Assert.All(fields.Zip(start), p => Assert.True(Equals(p.Second, Snapshot(p.First)), $"{p.First.DeclaringType!.Name}.{p.First.Name} is not reset"));
    }

    /// <summary>
    /// Keep has to read the values before the reset and Restore has to write them back after it.
    /// For a number that starts at n, the steps are n + 7 after Disturb, n after the reset and n +
    /// 7 again after Restore.
    /// </summary>
    [Fact]
    public void Kept_class_wide_values_come_back_after_a_battle_reset()
    {
        BattleState.ResetClassWide();
        // Event fields are left out, so this test makes no claim about whether listeners survive a
        // keep and restore.
        var fields = ClassWide.Select(c => c.Type.GetField(c.Field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!)
            .Where(f => f.FieldType != typeof(GameEvent) && f.FieldType != typeof(GameEvent<int>)).ToList();
        foreach (var f in fields) Disturb(f);
        // For the entity and the data saver the snapshot holds the object that Disturb made, so
        // the restored field is compared with that object and not with a description of it.
        var disturbed = fields.Select(Snapshot).ToList();
        var kept = BattleState.Keep();
        // The reset in between gives Restore something to do; without it the disturbed values
        // would still be there and an empty Restore would pass.
        BattleState.ResetClassWide();
        kept.Restore();

        Assert.All(fields.Zip(disturbed), p => Assert.True(Equals(p.Second, Snapshot(p.First)), $"{p.First.DeclaringType!.Name}.{p.First.Name} is not kept"));
        // Restore has just brought the disturbed values back, so they are cleared again before
        // other tests run.
        BattleState.ResetClassWide();
    }

    /// <summary>
    /// An event is described by its listener count, because adding or removing listeners changes
    /// the event in place and the field would still hold the same object. Other values are returned
    /// as they are, and null passes through the last arm, since a var pattern matches null too.
    /// </summary>
    private static object? Snapshot(FieldInfo f) => f.GetValue(null) switch
    {
        GameEvent e => $"listeners {e.ListenerCount}",
        GameEvent<int> e => $"listeners {e.ListenerCount}",
        var v => v,
    };

    /// <summary>
    /// Gives a field a value that Snapshot can tell from the one it had. It works from the current
    /// value, so it expects the entity and data saver fields to be null, as they are after a reset.
    /// </summary>
    private static void Disturb(FieldInfo f)
    {
        switch (f.GetValue(null))
        {
            case GameEvent e: e.Add(null, () => { }); break;
            case GameEvent<int> e: e.Add(null, _ => { }); break;
            // Adding to the value, rather than setting a fixed one, makes the result differ
            // whatever the start is: 0 becomes 7 and 1 becomes 8.
            case int i: f.SetValue(null, i + 7); break;
            case float x: f.SetValue(null, x + 7.5f); break;
            case bool b: f.SetValue(null, !b); break;
            // A null value has no type to match on, so the declared type of the field decides
            // which object to make.
            case null when f.FieldType == typeof(Entity): f.SetValue(null, new Entity("left over")); break;
            case null when f.FieldType == typeof(DataSaver): f.SetValue(null, new DataSaver()); break;
            // A class-wide field of a new type stops here instead of going untested. It then needs
            // a case above, and one in Snapshot too if its changes happen inside the object.
            default: throw new InvalidOperationException($"No way to disturb {f.Name} of type {f.FieldType.Name}.");
        }
    }
}
