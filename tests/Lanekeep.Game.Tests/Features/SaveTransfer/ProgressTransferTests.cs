/*
 * Moves progress between two temporary player homes, each with its own store, data folder and
 * settings file, and compares what arrives. FillA and FillB give the homes values that clash, that
 * only one side has, or that belong to the machine, so that replacing, removing and keeping can be
 * told apart. A transfer runs from Export on A through ProgressTransfer.Check, which reads the
 * file, to Import on B, which also writes a backup. Stored values are then read through Reopen, so
 * the assertions see what reached the disk.
 */
using System.Text;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.SaveTransfer;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Features.SaveTransfer;

/// <summary>
/// Export on one machine, import on another: the same progress arrives (stored values bit for bit,
/// records, replays, boards, settings but the window); a file that is damaged, cut short, foreign,
/// newer or huge changes nothing and says why; what an import replaces is kept as a backup that
/// brings it back; an import cut short is cleared before its moment and finished after it.
/// </summary>
public sealed class ProgressTransferTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test and each theory row, so both homes
    /// start empty every time.
    /// </summary>
    private readonly PlayerHome _a = new(), _b = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
    }

    private void FillA()
    {
        var s = _a.Store!;
        s.SetInt(PreferenceKeys.TutorialStage, TutorialStages.Finished);
        s.SetInt(PreferenceKeys.LevelComplete(0), 1);
        s.SetInt(PreferenceKeys.LevelComplete(1), 1);
        s.SetInt(PreferenceKeys.LevelComplete(2), 1);
        s.SetFloat(PreferenceKeys.Diamonds, 1234.5f);
        // 0.1 has no exact binary form, so a rounded conversion on the way would show when the
        // stored values are compared.
        s.SetFloat(PreferenceKeys.UnitLevel(3)!, 0.1f);
        s.SetInt("Slot2", 7);
        s.Flush();
        var records = BattleRecords.Open(_a.Data);
        records.OfferWin(1, 61.25);
        records.NoteSeen(["Human.Sword", "Orc.Axe"]);
        _a.Put("replays/level1-001.lkreplay", PlayerHome.Replay(1, 1));
        _a.Put("replays/level2-001.lkreplay", PlayerHome.Replay(2, 2));
        _a.Put("boards/daily-2027-01-02-001.lkreplay", PlayerHome.Replay(0, 3, "daily", "2027-01-02"));
        // The run names the daily replay put just above; rename the two together.
        _a.Put("boards/runs.json", """{"format":1,"runs":[{"mode":"daily","date":"2027-01-02","won":true,"seconds":95.5,"waves":0,"replay":"daily-2027-01-02-001.lkreplay","at":1}]}""");
        _a.Put("levels/night-march.json", """{"title":"Night March"}""");
        _a.Put("settings.json", """{"musicVolume":0.3,"effectsVolume":0.5,"fullscreen":true,"windowWidth":1920,"windowHeight":1080,"uiScale":125}""");
    }

    /// <summary>
    /// Tutorial stage and diamonds clash with A's values, while "Head", the level 5 replay and
    /// my-own.json exist only here. The first two of those must vanish on import and the level file
    /// must stay.
    /// </summary>
    private void FillB()
    {
        _b.Store!.SetInt(PreferenceKeys.TutorialStage, 3);
        _b.Store.SetFloat(PreferenceKeys.Diamonds, 65f);
        _b.Store.SetInt("Head", 1);
        _b.Store.Flush();
        _b.Put("replays/level5-001.lkreplay", PlayerHome.Replay(5, 9));
        _b.Put("levels/my-own.json", """{"title":"Mine"}""");
        _b.Put("settings.json", """{"musicVolume":0.8,"fullscreen":false,"windowWidth":1280,"windowHeight":720}""");
    }

    /// <summary>
    /// Exports at the fixed PlayerHome.Now, from which the file name takes its time stamp.
    /// </summary>
    private string Export(PlayerHome home) => home.Transfer.Export(home.Store!, PlayerHome.Now).Path;

    [Fact]
    public void Export_then_import_on_a_second_folder_gives_the_same_progress()
    {
        FillA();
        FillB();
        string file = Export(_a);

        var incoming = ProgressTransfer.Check(file);
        _b.Transfer.Import(incoming, _b.Store!, PlayerHome.Now, _b.Log);
        var after = _b.Reopen();

        // Compares the whole store, so a key left over from B fails as surely as one that is
        // missing.
        Assert.Equal(_a.Store!.Stored(), after.Stored());
        Assert.Equal(1234.5f, after.GetFloat(PreferenceKeys.Diamonds));
        Assert.False(after.HasKey("Head"));
        Assert.Equal(61.25, BattleRecords.Open(_b.Data).BestSeconds(1));
        Assert.True(BattleRecords.Open(_b.Data).HasSeen("Orc.Axe"));
        // These files must match byte for byte; records and settings are checked through their
        // loaded values instead.
        foreach (var place in new[] { "replays/level1-001.lkreplay", "replays/level2-001.lkreplay", "boards/daily-2027-01-02-001.lkreplay", "boards/runs.json", "levels/night-march.json" })
            Assert.Equal(File.ReadAllBytes(ProgressParts.PathOf(place, _a.Places)!), File.ReadAllBytes(ProgressParts.PathOf(place, _b.Places)!));
        Assert.False(File.Exists(Path.Combine(_b.Data, "replays", "level5-001.lkreplay")));
        // The other machine's own level files stay beside the ones that came.
        Assert.True(File.Exists(Path.Combine(_b.Data, "levels", "my-own.json")));
        Assert.Single(Lanekeep.Game.Modes.RunBoard.Open(_b.Data).Entries);
        var settings = PlayerSettings.Load(_b.SettingsFile, null);
        Assert.Equal(0.3f, settings.MusicVolume);
        Assert.Equal(125, Lanekeep.Game.Features.Comfort.ComfortChoicesOfSettings.Comforts(settings).UiScale);
        // The window belongs to the machine, not to the player.
        Assert.Equal((1280, 720, false), (settings.WindowWidth, settings.WindowHeight, settings.Fullscreen));
        // A pending file left here would be taken up by the next Recover as an import still to
        // finish.
        Assert.False(Directory.Exists(Path.Combine(_b.Data, ProgressImport.PendingFolder)));
    }

    [Fact]
    public void The_progress_an_import_replaces_is_kept_as_a_backup_that_brings_it_back()
    {
        FillA();
        FillB();
        // Both values have to be read before the import, which overwrites the store and removes
        // the level 5 replay.
        var before = _b.Store!.Stored();
        string beforeReplay = File.ReadAllText(Path.Combine(_b.Data, "replays", "level5-001.lkreplay"));

        string backup = _b.Transfer.Import(ProgressTransfer.Check(Export(_a)), _b.Store!, PlayerHome.Now, _b.Log);

        // Import returns the path of the backup, named after the time it was given: 21:49:00
        // becomes 214900.
        Assert.Equal(Path.Combine(_b.Data, "backups", "before-import-2027-01-02-214900.lksave"), backup);
        Assert.Contains(backup, _b.Transfer.Candidates());
        // Restoring is an ordinary import and makes a backup of its own. The added minute gives
        // that one a different time stamp, so the count below is 2.
        _b.Transfer.Import(ProgressTransfer.Check(backup), _b.Store!, PlayerHome.Now.AddMinutes(1), _b.Log);
        Assert.Equal(before, _b.Reopen().Stored());
        Assert.Equal(beforeReplay, File.ReadAllText(Path.Combine(_b.Data, "replays", "level5-001.lkreplay")));
        // This replay came with A's progress, so going back must remove it and not just return B's
        // own.
        Assert.False(File.Exists(Path.Combine(_b.Data, "replays", "level1-001.lkreplay")));
        Assert.Equal(2, ProgressImport.Backups(_b.Data).Count);
    }

    /// <summary>
    /// The first value picks a case in the switch below, the second is a fragment of the expected
    /// message. A new row needs a case of the same name, or bad.lksave is never written.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "damaged", "is damaged: its content does not match its checksum" },
        { "truncated", "is cut short: it holds" },
        { "foreign", "is not a Lanekeep progress file" },
        { "a replay", "is not a Lanekeep progress file" },
        { "empty", "is not a Lanekeep progress file" },
        { "newer format", "was written by a newer Lanekeep (progress format 2; this game reads format 1)" },
        { "newer game", "holds the progress of Lanekeep 999.0.0, newer than this" },
        { "huge", "larger than any Lanekeep progress (64 MB at most)" },
        { "bad records", "its records would not load" },
        { "bad replay", "its replay replays/level1-001.lkreplay would not load" },
        { "strange place", "which is no part of a Lanekeep progress" },
        { "endless float", "is not a finite number" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_is_not_sound_changes_nothing_and_says_why(string kind, string reason)
    {
        FillA();
        FillB();
        string good = Export(_a);
        string file = Path.Combine(_a.Root, "bad.lksave");
        var bytes = File.ReadAllBytes(good);
        // The first newline ends the header line, so body is the index of the first content byte.
        int body = Array.IndexOf(bytes, (byte)'\n') + 1;
        var archive = ProgressFile.Parse(bytes, "good");
        // Copies the good archive with one file added or replaced. Saving it through
        // ProgressFile.Save writes a fresh header, so the refusal comes from the content and not
        // from a checksum mismatch.
        ProgressArchive With(string place, string text) => new()
        {
            Game = archive.Game, Exported = archive.Exported, Prefs = archive.Prefs,
            Files = new SortedDictionary<string, string>(archive.Files.ToDictionary(), StringComparer.Ordinal) { [place] = text },
        };
        switch (kind)
        {
            // Flips one bit past the header and keeps the length, so only the checksum can tell.
            case "damaged": bytes[body + 40] ^= 0x20; File.WriteAllBytes(file, bytes); break;
            case "truncated": File.WriteAllBytes(file, bytes[..^100]); break;
            case "foreign": File.WriteAllText(file, "\u0089PNG\r\n\u001a\n not a save at all"); break;
            case "a replay": File.WriteAllText(file, PlayerHome.Replay(1, 1)); break;
            case "empty": File.WriteAllBytes(file, []); break;
            // "LANEKEEP-PROGRESS " is 18 characters long, so the search starts at the format
            // number and finds the space after it. Everything from that space on is kept, and only
            // the number changes.
            case "newer format": File.WriteAllBytes(file, [.. Encoding.ASCII.GetBytes("LANEKEEP-PROGRESS 2"), .. bytes[Array.IndexOf(bytes, (byte)' ', 18)..]]); break;
            case "newer game": ProgressFile.Save(new ProgressArchive { Game = "999.0.0", Prefs = archive.Prefs, Files = archive.Files }, file); break;
            case "huge":
                // The file starts as a good one and is stretched to one byte over the limit. The
                // stream must be closed before Check opens the file, hence the block.
                using (var s = File.Create(file))
                {
                    s.Write(bytes);
                    s.SetLength(ProgressFile.MaxBytes + 1);
                }
                break;
            case "bad records": ProgressFile.Save(With("records.json", """{"format":1,"bestSeconds":{"1":"fast"}"""), file); break;
            // The end time changes after the replay text was made, so the replay no longer fits
            // its own header although the archive around it is sound.
            case "bad replay": ProgressFile.Save(With("replays/level1-001.lkreplay", PlayerHome.Replay(1, 1).Replace("1000000", "1000001")), file); break;
            case "strange place": ProgressFile.Save(With("../../.bashrc", "rm -rf ~"), file); break;
            case "endless float":
                // With changes only files, so an archive with an extra preference is built by
                // hand.
                ProgressFile.Save(new ProgressArchive { Game = archive.Game, Prefs = [.. archive.Prefs, new StoredPreference("SaveAllDiamond2", true, 0, float.PositiveInfinity)], Files = archive.Files }, file);
                break;
        }
        // Taken from B after the bad file was written into A's folder. A backup or pending file
        // left by a refused import would show up as an extra entry.
        var before = _b.Snapshot();

        // Check runs inside the lambda, so the test holds whether the refusal comes from Check or
        // from Import.
        var refused = Assert.Throws<ProgressRefusedException>(() => _b.Transfer.Import(ProgressTransfer.Check(file), _b.Store!, PlayerHome.Now, _b.Log));

        Assert.Contains(reason, refused.Message);
        // The message opens with the bare file name, without its folder, and stays on one line.
        Assert.StartsWith("bad.lksave ", refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
        Assert.Equal(before, _b.Snapshot());
    }

    [Fact]
    public void An_import_cut_short_before_its_moment_is_cleared_and_one_cut_short_after_it_is_finished()
    {
        FillA();
        FillB();
        var before = _b.Store!.Stored();
        string pending = Path.Combine(_b.Data, ProgressImport.PendingFolder);
        Directory.CreateDirectory(pending);
        // The file name marks the moment: under ".tmp" the import has not happened yet and Recover
        // drops it, returning false; under the final name Recover completes it and returns true.
        File.Copy(Export(_a), Path.Combine(pending, ProgressImport.PendingFile + ".tmp"));

        Assert.False(ProgressImport.Recover(_b.Places, _b.Store!, _b.Log));
        Assert.False(Directory.Exists(pending));
        Assert.Equal(before, _b.Reopen().Stored());

        // The first Recover deleted the folder, so it is made again for the second half.
        Directory.CreateDirectory(pending);
        File.Copy(Export(_a), Path.Combine(pending, ProgressImport.PendingFile));
        Assert.True(ProgressImport.Recover(_b.Places, _b.Store!, _b.Log));
        Assert.Equal(_a.Store!.Stored(), _b.Reopen().Stored());
        Assert.True(File.Exists(Path.Combine(_b.Data, "replays", "level2-001.lkreplay")));
        Assert.False(Directory.Exists(pending));
    }

    [Fact]
    public void An_export_leaves_out_a_file_that_would_not_load_and_says_which()
    {
        FillA();
        // The checksum in this header does not match the content, so the replay cannot load.
        _a.Put("replays/level3-001.lkreplay", "LANEKEEP-REPLAY 1 sha256=00\n{}");

        var written = _a.Transfer.Export(_a.Store!, PlayerHome.Now);

        Assert.Equal(Path.Combine(_a.Root, "exports", "lanekeep-progress-2027-01-02-214900.lksave"), written.Path);
        Assert.Contains(written.LeftOut, l => l.StartsWith("replays/level3-001.lkreplay", StringComparison.Ordinal));
        // Counts the replays of levels 1 and 2; the daily one under boards is not part of this
        // number.
        Assert.Equal(2, ProgressTransfer.Check(written.Path).Replays);
    }
}
