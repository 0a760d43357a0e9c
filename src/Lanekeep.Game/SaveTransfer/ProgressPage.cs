/*
 * Builds and runs the progress page and its confirmation question. Build makes both panels once,
 * hidden, and binds their buttons; Open fills the page through Show, which lists the files whose
 * row numbers Choose later receives. Choose leaves a checked archive in _asked, and Cancel or
 * Replace consumes it. A successful Replace refreshes the services that hold progress, leaves a
 * Carried message among them and loads the menu, where the new page's OnFirstFrame shows the
 * message.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Progress;
using static Lanekeep.Game.Content.Scenes.UiBuild;

namespace Lanekeep.Game.SaveTransfer;

/// <summary>
/// Settings → Progress: what the progress holds, Export (a new file in the export folder, its path
/// shown), and the progress files found there (and the backups made before imports) to import. A
/// file is checked when pressed: a refusal says why in one line and changes nothing; a sound one
/// asks first, showing what it holds against the progress here, and only Replace puts it in place.
/// Afterwards the menu opens again on the new progress, with this page saying where the backup is.
/// </summary>
public sealed class ProgressPage : Component
{
    /// <summary>
    /// How many file rows are built; Show fills them from the front of the candidate list, so later
    /// files get no row.
    /// </summary>
    public const int Rows = 5;
    public static readonly ColorRgba Refused = new(0.72f, 0.1f, 0.08f);
    public static readonly ColorRgba Done = new(0.1f, 0.42f, 0.14f);

    /// <summary>
    /// Set by Build, Confirm only after the main panel is complete. IsOpen and IsAsking read these
    /// entities' active flags, so there is no separate state to keep in step.
    /// </summary>
    public Entity Panel = null!, Confirm = null!;
    public TextLabel Yours = null!, ExportPlace = null!, Empty = null!, Status = null!;
    public TextLabel ConfirmFile = null!, ConfirmMade = null!, ConfirmIncoming = null!, ConfirmCurrent = null!, ConfirmBackup = null!;
    /// <summary>
    /// RowButtons and RowLabels run in parallel: index i in both is the row for _files[i].
    /// </summary>
    public readonly List<Button> RowButtons = new();
    public readonly List<TextLabel> RowLabels = new();

    /// <summary>A line that outlives the menu's reload after an import, so the reopened page can say how it went.</summary>
    public sealed record Carried(string Text, bool Good);

    /// <summary>
    /// The list as last shown. Choose looks rows up here and does not read the folder again, so a
    /// press means the file the player saw.
    /// </summary>
    private IReadOnlyList<string> _files = [];
    /// <summary>
    /// The file and its checked contents while the question is open; null makes Replace do nothing.
    /// </summary>
    private (string File, ProgressArchive Archive)? _asked;

    public bool IsOpen => Panel.ActiveSelf;
    public bool IsAsking => Confirm.ActiveSelf;

    /// <summary>
    /// Null when this run keeps no progress. Show explains that to the player; the button handlers
    /// just return.
    /// </summary>
    private ProgressTransfer? Transfer => World.Services.Get<ProgressTransfer>();

    public static ProgressPage Build(Entity ui, Entity settingsPanel)
    {
        var holder = DimmedPanel(ui, "ProgressPanel", new Vector2(900, 640), out var panel);
        Text(panel, "Title", "Progress", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(600, 64), 46, Gold);
        var page = holder.AddComponent(new ProgressPage
        {
            Panel = holder,
            Yours = Line(panel, "Yours", new Vector2(0, -104), 820, 24),
            ExportPlace = Line(panel, "ExportPlace", new Vector2(110, -164), 620, 18, TextAlign.Left),
            Empty = Line(panel, "Empty", new Vector2(0, -300), 800, 20),
            Status = Line(panel, "Status", new Vector2(0, -478), 820, 20, height: 56),
        });
        var export = Button(panel, "Export", "Export", new Vector2(0.5f, 1), new Vector2(-320, -164), new Vector2(200, 58), 28);
        export.Bind(page, p => p.Export());
        Line(panel, "ImportHeading", new Vector2(0, -220), 800, 24).Text = "Import a progress file (your progress here is kept as a backup first)";
        for (int i = 0; i < Rows; i++)
        {
            // Each handler needs its own copy. Capturing i itself would make all the buttons pass
            // its final value, 5.
            int row = i;
            // Rows step down by 42 from -262. The Empty line at -300 lies among them, which works
            // because it has text only when no row is shown.
            var b = Button(panel, "Import" + (i + 1).ToString(CultureInfo.InvariantCulture), " ", new Vector2(0.5f, 1), new Vector2(0, -262 - i * 42), new Vector2(800, 40), 19);
            b.Bind(page, p => p.Choose(row));
            page.RowButtons.Add(b);
            // The caption is found once and kept, so Show can rename the row without searching
            // again.
            page.RowLabels.Add(b.Entity.FindChild("Caption")!.GetComponent<TextLabel>()!);
        }
        var done = Button(panel, "Done", "Done", new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(200, 64), 30);
        done.Bind(page, p => p.Close());
        holder.SetActive(false);

        page.Confirm = DimmedPanel(ui, "ProgressConfirm", new Vector2(800, 440), out var ask);
        Text(ask, "Title", "Replace your progress?", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(700, 60), 42, Gold);
        page.ConfirmFile = Line(ask, "File", new Vector2(0, -112), 720, 22);
        page.ConfirmMade = Line(ask, "Made", new Vector2(0, -146), 720, 18);
        page.ConfirmIncoming = Line(ask, "Incoming", new Vector2(0, -196), 720, 24);
        page.ConfirmCurrent = Line(ask, "Current", new Vector2(0, -236), 720, 24);
        page.ConfirmBackup = Line(ask, "Backup", new Vector2(0, -294), 720, 18, height: 50);
        var replace = Button(ask, "Replace", "Replace", new Vector2(0.5f, 0), new Vector2(-130, 56), new Vector2(220, 64), 30);
        replace.Bind(page, p => p.Replace());
        var cancel = Button(ask, "Cancel", "Cancel", new Vector2(0.5f, 0), new Vector2(130, 56), new Vector2(220, 64), 30);
        cancel.Bind(page, p => p.Cancel());
        page.Confirm.SetActive(false);

        // Beside the settings' title, like a tab: the settings' own rows keep their places.
        var foot = settingsPanel.Children.First(c => c.Name == "Panel");
        var open = Button(foot, "Progress", "Progress", new Vector2(1, 1), new Vector2(-96, -52), new Vector2(150, 54), 24);
        open.Bind(page, p => p.Open());
        // The link to MenuKeys is made only when the ui entity has that component; the page works
        // without it.
        if (ui.GetComponent<MenuKeys>() is { } keys) keys.Progress = page;
        return page;
    }

    /// <summary>
    /// A plain text line placed from the panel's top centre, so a more negative y is further down.
    /// </summary>
    private static TextLabel Line(Entity panel, string name, Vector2 pos, float width, float size, TextAlign align = TextAlign.Center, float height = 32)
    {
        var label = Text(panel, name, "", new Vector2(0.5f, 1), pos, new Vector2(width, height), size, Ink, align).GetComponent<TextLabel>()!;
        label.Shadow = false;
        return label;
    }

    /// <summary>
    /// Picks up the message that Replace left before it loaded the menu.
    /// </summary>
    protected override void OnFirstFrame()
    {
        if (World.Services.Get<Carried>() is not { } carried) return;
        // The services outlive a menu load, so the message is swapped for a blank one. Otherwise
        // each later menu would open this page again.
        World.Services.Set(new Carried("", true));
        if (carried.Text.Length == 0) return;
        Open();
        // Must come after Open, which clears the status line.
        Say(carried.Text, carried.Good);
    }

    public void Open()
    {
        Panel.SetActive(true);
        Status.Text = "";
        Show();
    }

    public void Close()
    {
        Confirm.SetActive(false);
        Panel.SetActive(false);
    }

    /// <summary>Esc: the question first, then the page.</summary>
    public void Back()
    {
        if (IsAsking) Cancel();
        else Close();
    }

    /// <summary>
    /// Refreshes the summary and the file list but leaves Status alone, so a caller can report its
    /// own result.
    /// </summary>
    private void Show()
    {
        var transfer = Transfer;
        if (transfer is null)
        {
            Yours.Text = "Progress is not kept in this run, so it cannot be moved.";
            ExportPlace.Text = "";
            Empty.Text = "";
            // With no transfer there is nothing to import, so the rows are hidden and _files is
            // not refreshed.
            foreach (var b in RowButtons) b.Entity.SetActive(false);
            return;
        }
        Yours.Text = "Yours now: " + transfer.Current(World.Prefs, GameCalendar.Now(World)).Summary();
        ExportPlace.Text = "Exports go to " + transfer.ExportFolder;
        _files = transfer.Candidates();
        Empty.Text = _files.Count == 0 ? $"No progress files yet: put a {ProgressFile.Extension} file from your other machine into the folder above." : "";
        for (int i = 0; i < Rows; i++)
        {
            bool has = i < _files.Count;
            // Rows past the end of the list are hidden and keep their old caption, which is
            // replaced before they show again.
            RowButtons[i].Entity.SetActive(has);
            if (has) RowLabels[i].Text = RowText(_files[i], transfer);
        }
    }

    /// <summary>"lanekeep-progress-2027-01-02-214900.lksave · 2 Jan 21:49 · 14 KB", a backup marked so.</summary>
    public static string RowText(string file, ProgressTransfer transfer)
    {
        // A file can vanish after it was listed. Reading Length would then throw, so time and size
        // are left blank instead.
        var info = new FileInfo(file);
        string when = info.Exists ? info.LastWriteTimeUtc.ToString("d MMM HH:mm", CultureInfo.InvariantCulture) : "";
        // Rounds up to whole KB, with at least 1: 0 bytes and 1024 bytes both read 1 KB, 1025
        // reads 2 KB.
        string size = info.Exists ? Math.Max(1, (info.Length + 1023) / 1024).ToString(CultureInfo.InvariantCulture) + " KB" : "";
        // A backup is told by its folder, not its name. Both sides are made full paths so that a
        // relative one still compares equal.
        bool backup = Path.GetDirectoryName(Path.GetFullPath(file)) == Path.GetFullPath(Path.Combine(transfer.Places.DataFolder, ProgressImport.BackupFolder));
        return (backup ? "Backup · " : "") + Path.GetFileName(file) + " · " + when + " UTC · " + size;
    }

    public void Export()
    {
        if (Transfer is not { } transfer) return;
        try
        {
            var written = transfer.Export(World.Prefs, GameCalendar.Now(World));
            // The player sees only how many were left out; which ones goes to the log.
            foreach (var left in written.LeftOut) World.Log.Write($"Export: left out {left}.");
            string more = written.LeftOut.Count == 0 ? "" : $" ({written.LeftOut.Count.ToString(CultureInfo.InvariantCulture)} damaged files left out)";
            // Lists the folder again, so the rows reflect what is there after the export.
            Show();
            Say($"Exported to {written.Path}{more}. Copy it to the other machine's folder and import it there.", good: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file and access errors end as a message here; anything else goes on to the
            // caller.
            World.Log.Write($"Export: the progress could not be written: {e.Message}");
            Say($"Not exported: the file could not be written ({e.Message}).", good: false);
        }
    }

    /// <summary>Checks the row's file; a sound one asks before anything changes.</summary>
    public void Choose(int row)
    {
        // A row beyond the current list is ignored.
        if (row >= _files.Count || Transfer is not { } transfer) return;
        string file = _files[row];
        ProgressArchive archive;
        // The checked archive is kept in memory and is what Replace imports, so a file changed
        // while the question is open does not alter what goes in.
        try { archive = ProgressTransfer.Check(file); }
        catch (ProgressRefusedException e)
        {
            World.Log.Write("Import refused: " + e.Message);
            // The refusal's message is followed directly by the next sentence, so it has to bring
            // its own full stop; the reason from CannotImport below gets one added.
            Say("Not imported: " + e.Message + " Nothing was changed.", good: false);
            return;
        }
        // Asked only once the file has passed its check, so a bad file is reported as such first.
        if (ProgressTransfer.CannotImport(World.Prefs) is { } why)
        {
            Say($"Not imported: {why}. Nothing was changed.", good: false);
            return;
        }
        _asked = (file, archive);
        ConfirmFile.Text = Path.GetFileName(file);
        // An export time of 2027-01-02T21:49:00Z reads "2027-01-02 21:49:00 UTC". An empty one
        // drops the whole "on" part.
        ConfirmMade.Text = $"Written by Lanekeep {archive.Game}" + (archive.Exported.Length > 0 ? $" on {archive.Exported.Replace('T', ' ').TrimEnd('Z')} UTC" : "");
        ConfirmIncoming.Text = "It holds: " + archive.Summary();
        ConfirmCurrent.Text = "Yours now: " + transfer.Current(World.Prefs, GameCalendar.Now(World)).Summary();
        ConfirmBackup.Text = $"Yours is kept first as a backup in {Path.Combine(transfer.Places.DataFolder, ProgressImport.BackupFolder)}; import it to go back.";
        Confirm.SetActive(true);
    }

    public void Cancel()
    {
        _asked = null;
        Confirm.SetActive(false);
        Say("Not imported; nothing was changed.", good: true);
    }

    /// <summary>The player said yes: the file goes in, and the menu opens again on it.</summary>
    public void Replace()
    {
        if (_asked is not { } asked || Transfer is not { } transfer) return;
        // Cleared before the import, so a second press finds nothing to do, even when the import
        // fails.
        _asked = null;
        Confirm.SetActive(false);
        string backup;
        try { backup = transfer.Import(asked.Archive, World.Prefs, GameCalendar.Now(World), World.Log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ProgressRefusedException)
        {
            // Returning here skips the service refresh and the menu load, so the page stays open
            // with the message.
            World.Log.Write($"Import stopped: {e.Message}");
            Say($"The import stopped ({e.Message}); the next start finishes it or keeps your progress as it was.", good: false);
            return;
        }
        // What the game keeps in memory comes from the new files.
        if (World.Services.Get<BattleRecords>() is not null) World.Services.Set(BattleRecords.Open(transfer.Places.DataFolder, World.Log));
        // As with the records above, the board is reopened only where one was in use; a run
        // without it does not gain one.
        if (World.Services.Get<RunBoard>() is not null) World.Services.Set(RunBoard.Open(transfer.Places.DataFolder, World.Log));
        if (World.Services.Get<PlayerSettings>() is { } settings && transfer.Places.SettingsFile is not null)
        {
            // The settings object is reloaded in place, so whoever holds it sees the new values.
            // Apply has to follow, as it takes them from that object.
            settings.Reload();
            ComfortSettings.Apply(World, settings);
        }
        // Left in the services before the load, because this page goes with the old menu and only
        // the new one can show it.
        World.Services.Set(new Carried($"Imported {Path.GetFileName(asked.File)}. Your old progress is kept as {Path.GetFileName(backup)} (the last row here); import it to go back.", true));
        World.Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>
    /// Sets text and colour together, so a refusal is never left in the green of an earlier
    /// success.
    /// </summary>
    private void Say(string text, bool good)
    {
        Status.Text = text;
        Status.Color = good ? Done : Refused;
    }
}
