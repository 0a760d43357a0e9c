/*
 * Runs the page that writes progress to a file, imports such a file, and moves a cloud profile
 * between machines by code. Choose and AskToTakeProfile only fill the shared question panel and
 * record what is pending; Replace then carries it out and Cancel drops it, with _askedProfile
 * telling the two questions apart. A finished import reloads the main menu, so its outcome line
 * travels in the world's services as a Carried, which ShowCarried reads and blanks. Cloud calls
 * share the _waiting flag and report back on the main thread.
 */
using System.Globalization;
using Lanekeep.Cloud.Common;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Comfort;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Platform.Cloud;
using Lanekeep.Game.Platform.Cloud.ProfileMove;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Features.SaveTransfer;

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
    /// Show indexes RowButtons and RowLabels up to this count without checking, so whoever fills
    /// them must add at least four of each.
    /// </summary>
    public const int Rows = 4;
    public static readonly ColorRgba Refused = new(0.72f, 0.1f, 0.08f);
    public static readonly ColorRgba Done = new(0.1f, 0.42f, 0.14f);

    public Entity Panel = null!, Confirm = null!, Entry = null!;
    public TextLabel Yours = null!, ExportPlace = null!, Empty = null!, Status = null!, Typed = null!, EntryStatus = null!, ConfirmTitle = null!;
    public TextLabel ConfirmFile = null!, ConfirmMade = null!, ConfirmIncoming = null!, ConfirmCurrent = null!, ConfirmBackup = null!;
    public readonly List<Button> RowButtons = new();
    public readonly List<TextLabel> RowLabels = new();

    /// <summary>A line that outlives the menu's reload after an import, so the reopened page can say how it went.</summary>
    public sealed record Carried(string Text, bool Good);

    private IReadOnlyList<string> _files = [];
    /// <summary>
    /// The checked archive is held beside its path, so Replace imports what the question described
    /// without reading the file again.
    /// </summary>
    private (string File, ProgressArchive Archive)? _asked;
    private string _code = "";
    /// <summary>
    /// _askedProfile is true while the open question is about a cloud profile rather than a file;
    /// _waiting blocks a second cloud request until the first has answered.
    /// </summary>
    private bool _askedProfile, _waiting;

    public bool IsOpen => Panel.ActiveSelf;
    public bool IsAsking => Confirm.ActiveSelf;
    public bool IsEntering => Entry.ActiveSelf;

    /// <summary>The code typed so far, without its dash.</summary>
    public string TypedCode => _code;

    private ProgressTransfer? Transfer => World.Services.Get<ProgressTransfer>();

    /// <summary>Opens the page on a line carried over the menu's reload after an import, if there is one.</summary>
    public void ShowCarried()
    {
        if (World.Services.Get<Carried>() is not { Text.Length: > 0 } carried) return;
        World.Services.Set(new Carried("", true));
        // Open clears the status, so Say has to come after it.
        Open();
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
        Entry.SetActive(false);
        Panel.SetActive(false);
    }

    /// <summary>Esc: the question first, then the code entry, then the page.</summary>
    public void Back()
    {
        if (IsAsking) Cancel();
        else if (IsEntering) CloseEntry();
        else Close();
    }

    private void Show()
    {
        var transfer = Transfer;
        if (transfer is null)
        {
            Yours.Text = "Progress is not kept in this run, so it cannot be moved.";
            ExportPlace.Text = "";
            Empty.Text = "";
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
            RowButtons[i].Entity.SetActive(has);
            if (has) RowLabels[i].Text = RowText(_files[i], transfer);
        }
    }

    /// <summary>"lanekeep-progress-2027-01-02-214900.lksave · 2 Jan 21:49 · 14 KB", a backup marked so.</summary>
    public static string RowText(string file, ProgressTransfer transfer)
    {
        var info = new FileInfo(file);
        string when = info.Exists ? info.LastWriteTimeUtc.ToString("d MMM HH:mm", CultureInfo.InvariantCulture) : "";
        // Rounds up to whole KB: 1024 bytes give 1 and 1025 give 2. An empty file gives 0 from the
        // division and is raised to 1.
        string size = info.Exists ? Math.Max(1, (info.Length + 1023) / 1024).ToString(CultureInfo.InvariantCulture) + " KB" : "";
        // Full paths on both sides let a relative path match too; only a file directly in the
        // backup folder counts as a backup.
        bool backup = Path.GetDirectoryName(Path.GetFullPath(file)) == Path.GetFullPath(Path.Combine(transfer.Places.DataFolder, ProgressImport.BackupFolder));
        return (backup ? "Backup · " : "") + Path.GetFileName(file) + " · " + when + " UTC · " + size;
    }

    public void Export()
    {
        if (Transfer is not { } transfer) return;
        try
        {
            var written = transfer.Export(World.Prefs, GameCalendar.Now(World));
            foreach (var left in written.LeftOut) World.Log.Write($"Export: left out {left}.");
            string more = written.LeftOut.Count == 0 ? "" : $" ({written.LeftOut.Count.ToString(CultureInfo.InvariantCulture)} damaged files left out)";
            Show();
            Say($"Exported to {written.Path}{more}. Copy it to the other machine's folder and import it there.", good: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Write($"Export: the progress could not be written: {e.Message}");
            Say($"Not exported: the file could not be written ({e.Message}).", good: false);
        }
    }

    /// <summary>Checks the row's file; a sound one asks before anything changes.</summary>
    public void Choose(int row)
    {
        if (row >= _files.Count || Transfer is not { } transfer) return;
        string file = _files[row];
        ProgressArchive archive;
        try { archive = ProgressTransfer.Check(file); }
        catch (ProgressRefusedException e)
        {
            World.Log.Write("Import refused: " + e.Message);
            Say("Not imported: " + e.Message + " Nothing was changed.", good: false);
            return;
        }
        // Tested before the question goes up, so the player is not offered an import that Import
        // would refuse by the same check.
        if (ProgressTransfer.CannotImport(World.Prefs) is { } why)
        {
            Say($"Not imported: {why}. Nothing was changed.", good: false);
            return;
        }
        _asked = (file, archive);
        // Clears any profile question, or Replace would take the profile branch and ignore the
        // file.
        _askedProfile = false;
        ConfirmTitle.Text = "Replace your progress?";
        ConfirmFile.Text = Path.GetFileName(file);
        // Turns "2027-01-02T21:49:00Z" into "2027-01-02 21:49:00" before adding UTC; an empty time
        // drops the whole "on" part.
        ConfirmMade.Text = $"Written by Lanekeep {archive.Game}" + (archive.Exported.Length > 0 ? $" on {archive.Exported.Replace('T', ' ').TrimEnd('Z')} UTC" : "");
        ConfirmIncoming.Text = "It holds: " + archive.Summary();
        // Current casts the store to MemoryPreferenceStore, which holds here because CannotImport
        // returns null for no other kind.
        ConfirmCurrent.Text = "Yours now: " + transfer.Current(World.Prefs, GameCalendar.Now(World)).Summary();
        ConfirmBackup.Text = $"Yours is kept first as a backup in {Path.Combine(transfer.Places.DataFolder, ProgressImport.BackupFolder)}; import it to go back.";
        Confirm.SetActive(true);
    }

    public void Cancel()
    {
        // Read before the reset, because it decides where the answer goes: the code entry's own
        // line for a profile, the page's status for a file.
        bool profile = _askedProfile;
        _asked = null;
        _askedProfile = false;
        Confirm.SetActive(false);
        if (profile) EntryStatus.Text = "Not used; this machine keeps its own profile.";
        else Say("Not imported; nothing was changed.", good: true);
    }

    /// <summary>The player said yes: the file goes in (and the menu opens again on it), or the profile of the code moves in.</summary>
    public void Replace()
    {
        if (_askedProfile)
        {
            TakeProfile();
            return;
        }
        if (_asked is not { } asked || Transfer is not { } transfer) return;
        // Cleared before the import starts, so another press on Replace finds nothing pending and
        // cannot run it twice.
        _asked = null;
        Confirm.SetActive(false);
        string backup;
        try { backup = transfer.Import(asked.Archive, World.Prefs, GameCalendar.Now(World), World.Log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ProgressRefusedException)
        {
            World.Log.Write($"Import stopped: {e.Message}");
            Say($"The import stopped ({e.Message}); the next start finishes it or keeps your progress as it was.", good: false);
            return;
        }
        // What the game keeps in memory comes from the new files.
        if (World.Services.Get<BattleRecords>() is not null) World.Services.Set(BattleRecords.Open(transfer.Places.DataFolder, World.Log));
        // As with the records, the board is reopened only if this run already had one; a run
        // without it does not gain one here.
        if (World.Services.Get<RunBoard>() is not null) World.Services.Set(RunBoard.Open(transfer.Places.DataFolder, World.Log));
        // Without a settings file the import has no place to put settings, so those in memory
        // stay.
        if (World.Services.Get<PlayerSettings>() is { } settings && transfer.Places.SettingsFile is not null)
        {
            // Reload has to come first, since Apply works from the settings object it is handed.
            settings.Reload();
            ComfortSettings.Apply(World, settings);
        }
        World.Services.Set(new Carried($"Imported {Path.GetFileName(asked.File)}. Your old progress is kept as {Path.GetFileName(backup)} (the last row here); import it to go back.", true));
        World.Scenes.Load(GameScenes.MainMenu);
    }

    // ---- the cloud profile, by one-time code ----

    private ICloudProfileMove? Mover => World.Services.Get<ICloudClient>() as ICloudProfileMove;

    public const string NeedsService = "Moving the profile with a code needs the Lanekeep cloud service: start the game with --cloud and the service's address. This game keeps its profile on this machine.";

    /// <summary>Asks the service for a code for this machine's profile and shows it.</summary>
    public void GetCode()
    {
        if (Mover is not { } mover)
        {
            Say(NeedsService, good: false);
            return;
        }
        if (_waiting) return;
        _waiting = true;
        Say("Asking the cloud service for a code…", good: true);
        mover.RequestMoveCodeAsync().ContinueWithOnMainThread(World, t =>
        {
            // Cleared on success and failure alike, so a failed request can be tried again. The
            // seconds are cut to whole minutes but never below one: 600 gives 10, 90 gives 1 and
            // 30 gives 1.
            _waiting = false;
            if (t.IsCompletedSuccessfully)
                Say($"Your code: {t.Result.Code}. Enter it on the other machine within {Math.Max(1, t.Result.Seconds / 60).ToString(CultureInfo.InvariantCulture)} minutes; it works once.", good: true);
            else Say(Reason(t.Exception), good: false);
        });
    }

    public void OpenEntry()
    {
        if (Mover is null)
        {
            Say(NeedsService, good: false);
            return;
        }
        _code = "";
        ShowTyped();
        EntryStatus.Text = "Letters and digits; Backspace or Delete takes one back.";
        EntryStatus.Color = UiBuild.Ink;
        Entry.SetActive(true);
    }

    public void CloseEntry() => Entry.SetActive(false);

    protected override void OnFrameStep()
    {
        // Keys are ignored while the question is up, so typing cannot change the code it shows
        // before Replace sends it.
        if (!IsEntering || IsAsking) return;
        var keys = World.Keyboard;
        if (keys.WentDown(Key.Backspace)) TakeBackLetter();
        // This opens the question only for a full code, and the loop below adds nothing to a full
        // code, so letters pressed in the same frame cannot alter it.
        if (keys.WentDown(Key.Enter)) AskToTakeProfile();
        // Relies on Key listing the letters and then the digits in one unbroken run; a key
        // inserted between them would be read as typed text.
        for (var k = Key.A; k <= Key.D9; k++)
        {
            if (!keys.WentDown(k) || _code.Length >= TransferWire.Length) continue;
            string c = k >= Key.D0 ? ((char)('0' + (k - Key.D0))).ToString() : k.ToString();
            // Normalize takes a whole code, so the single character is padded with zeros and only
            // the first character of the result is kept. A null result means the key is not
            // accepted, and nothing is added.
            if (TransferWire.Normalize(c.PadRight(TransferWire.Length, '0')) is { } spelled) _code += spelled[0];
        }
        ShowTyped();
    }

    /// <summary>One letter of the code from the entry's own keys; the code's alphabet only.</summary>
    public void TypeLetter(char letter)
    {
        if (_code.Length >= TransferWire.Length || !TransferWire.Alphabet.Contains(letter)) return;
        _code += letter;
        ShowTyped();
    }

    public void TakeBackLetter()
    {
        if (_code.Length > 0) _code = _code[..^1];
        ShowTyped();
    }

    private void ShowTyped()
    {
        // Places not yet filled show as underscores: with "7K" typed the first group reads "7K__".
        // The dash is for display only and never enters _code.
        string shown = _code.PadRight(TransferWire.Length, '_');
        Typed.Text = shown[..4] + "-" + shown[4..];
    }

    /// <summary>A whole code typed: ask before this machine's profile is replaced.</summary>
    public void AskToTakeProfile()
    {
        if (_code.Length < TransferWire.Length)
        {
            EntryStatus.Text = $"A code has {TransferWire.Length.ToString(CultureInfo.InvariantCulture)} letters and digits.";
            EntryStatus.Color = Refused;
            return;
        }
        // Both fields are set together, so that Replace takes the profile branch and a file chosen
        // earlier is forgotten.
        _askedProfile = true;
        _asked = null;
        // Shows at most the first six characters of the id; Min keeps a shorter id from throwing
        // in the slice. With nobody signed in the text is left out.
        string mine = World.Services.Get<ICloudClient>()?.Auth.CurrentUser?.UserId is { } id ? $" (id {id[..Math.Min(6, id.Length)]}…)" : "";
        ConfirmTitle.Text = "Take the other machine's profile?";
        ConfirmFile.Text = "Code " + TransferWire.Shown(_code);
        ConfirmMade.Text = "";
        ConfirmIncoming.Text = "This machine signs in as the profile of your other machine.";
        ConfirmCurrent.Text = $"This machine's own profile{mine} is replaced.";
        ConfirmBackup.Text = "Its identity is kept as a backup file beside the saves; your progress here stays as it is.";
        Confirm.SetActive(true);
    }

    private void TakeProfile()
    {
        _askedProfile = false;
        Confirm.SetActive(false);
        if (Mover is not { } mover || _waiting) return;
        _waiting = true;
        EntryStatus.Text = "Asking the cloud service…";
        EntryStatus.Color = UiBuild.Ink;
        mover.TakeProfileAsync(_code).ContinueWithOnMainThread(World, t =>
        {
            _waiting = false;
            if (t.IsCompletedSuccessfully)
            {
                // On success the entry closes and the page's status speaks; on failure the entry
                // stays open with the code intact, so the player can correct it or try again.
                Entry.SetActive(false);
                Say("Signed in as your other machine's profile. This machine's own identity is kept as a backup file beside the saves.", good: true);
                return;
            }
            EntryStatus.Text = Reason(t.Exception);
            EntryStatus.Color = Refused;
        });
    }

    /// <summary>
    /// A task's failure arrives wrapped in an AggregateException. Only a ProfileMoveException's own
    /// text reaches the player; any other failure, or a cancelled task with no exception at all,
    /// gets the general line.
    /// </summary>
    private static string Reason(AggregateException? e) =>
        e?.InnerException is ProfileMoveException move ? move.Message : "The cloud service did not answer as it should; nothing was changed.";

    private void Say(string text, bool good)
    {
        Status.Text = text;
        Status.Color = good ? Done : Refused;
    }
}
