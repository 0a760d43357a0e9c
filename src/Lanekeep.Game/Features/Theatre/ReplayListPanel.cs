/*
 * Lists the saved replays in a window of eight rows and starts the one that is pressed. Activation
 * reads the shelf's folder once into Entries; scrolling moves First, and Show redraws the rows
 * from those two. Press maps a row back to its entry through First, so a change to First must be
 * followed by Show or a press would open a different replay from the one displayed.
 */
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Features.Theatre;

/// <summary>One row of the replay list: a button with its four columns.</summary>
public sealed record ReplayRow(Button Button, Image Face, TextLabel What, TextLabel Saved, TextLabel Result, TextLabel Length);

/// <summary>
/// The Replays screen's list: the saved replays, newest first, eight rows at a time (▲ ▼ or the
/// arrow keys scroll); a press on one watches it, a press on one that cannot be watched says why.
/// </summary>
public sealed class ReplayListPanel : Component
{
    /// <summary>
    /// Scrolling and the range text use this count while Show walks RowViews, so RowViews has to
    /// hold exactly this many.
    /// </summary>
    public const int Rows = 8;

    public TextLabel Status = null!, Range = null!;
    public Button ScrollUp = null!, ScrollDown = null!;
    public readonly List<ReplayRow> RowViews = new();

    private static readonly ColorRgba Ink = new(0.16f, 0.1f, 0.06f), Warning = new(0.6f, 0.12f, 0.05f);
    private static readonly ColorRgba Told = new(1f, 0.96f, 0.86f), Trouble = new(1f, 0.62f, 0.5f);

    public IReadOnlyList<ReplayEntry> Entries { get; private set; } = [];

    /// <summary>The index of the entry in the first row.</summary>
    public int First { get; private set; }

    protected override void OnActivated()
    {
        var shelf = World.Services.Get<ReplayShelf>();
        var theatre = World.Services.Get<ReplayTheatre>();
        // Check needs a parsed replay, so it is asked only about entries that can be watched so
        // far; its refusal is kept as the entry's Problem. ToList makes the checks run once, here,
        // rather than on each read.
        Entries = shelf is null ? [] : ReplayListing.Read(shelf.Folder, World.Log)
            .Select(e => e.CanWatch && theatre?.Check(e.Replay!) is { } why ? e with { Problem = why } : e).ToList();
        First = 0;
        // A problem reported by the theatre takes the place of the usual hint.
        if (theatre?.TakeProblem() is { } problem) Say(problem, trouble: true);
        else Say(shelf is null ? "Replays are not kept in this game"
            : Entries.Count == 0 ? "No replays yet: press Save replay on a battle's report to keep one"
            : "Press a replay to watch it", trouble: false);
        Show();
    }

    protected override void OnFrameStep()
    {
        var keys = World.Keyboard;
        if (keys.WentDown(Key.Up)) Scroll(-1);
        if (keys.WentDown(Key.Down)) Scroll(1);
        if (keys.WentDown(Key.Escape)) World.Scenes.Load(GameScenes.MainMenu);
    }

    public void Scroll(int rows)
    {
        // With 20 entries First stays within 0 to 12, so the last page is full. With 5 the upper
        // bound would be -3, and Clamp would throw if Max did not lift it to 0.
        First = Math.Clamp(First + rows, 0, Math.Max(0, Entries.Count - Rows));
        Show();
    }

    /// <summary>Bound to each row.</summary>
    public void Press(int row)
    {
        int index = First + row;
        if (index >= Entries.Count) return;
        var entry = Entries[index];
        if (!entry.CanWatch)
        {
            Say(entry.Problem ?? "This replay cannot be watched", trouble: true);
            return;
        }
        // Watch gives null when the replay is being opened and the reason when it is not.
        if (ReplayTheatre.Watch(World, entry.Path, ReplaysScene.Name) is { } why) Say(why, trouble: true);
        else Say("Opening " + entry.FileName + "…", trouble: false);
    }

    private void Say(string text, bool trouble)
    {
        Status.Text = text;
        Status.Color = trouble ? Trouble : Told;
    }

    private void Show()
    {
        for (int i = 0; i < RowViews.Count; i++)
        {
            var view = RowViews[i];
            int index = First + i;
            bool has = index < Entries.Count;
            view.Button.Entity.SetActive(has);
            if (!has) continue;
            var e = Entries[index];
            view.What.Text = e.WhatText;
            view.Saved.Text = e.Replay is null ? e.FileName : e.SavedText;
            view.Result.Text = e.Replay is null ? "Not playable" : e.ResultText;
            view.Length.Text = e.LengthText;
            // A row that cannot be watched wears the plain panel instead of the button's face.
            view.Face.OverrideSprite = e.CanWatch ? null : new Sprite("Ui/panel");
            foreach (var label in new[] { view.What, view.Saved, view.Length }) label.Color = Ink;
            // Rows are reused as the list scrolls, so the colour is set both ways; otherwise a
            // warning tint would stay on a playable entry.
            view.Result.Color = e.CanWatch ? Ink : Warning;
        }
        ScrollUp.Entity.SetActive(First > 0);
        ScrollDown.Entity.SetActive(First + Rows < Entries.Count);
        // With 20 entries and First at 8 this reads "9–16 of 20"; it is empty when the whole list
        // fits.
        Range.Text = Entries.Count <= Rows ? ""
            : $"{(First + 1).ToString(CultureInfo.InvariantCulture)}–{Math.Min(First + Rows, Entries.Count).ToString(CultureInfo.InvariantCulture)} of {Entries.Count.ToString(CultureInfo.InvariantCulture)}";
    }
}
