/*
 * Plays the Settings → Progress page through taps and keys in a headless world backed by real
 * files. One temp home belongs to the player and a second one produces the progress file to
 * import. Tests that import put that file in the export folder first, then open the menu, and
 * compare snapshots of the player's home to show whether anything changed. A successful import
 * reloads the menu, so a page object taken earlier is out of date after it.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.SaveTransfer;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Platform.Cloud;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Tests.Features.SaveTransfer;

/// <summary>
/// Settings → Progress as a player presses it: Export says where the file went; a damaged file is
/// refused in one red line and changes nothing; a sound one asks first, Cancel changes nothing,
/// Replace brings the file's progress in and the reopened page names the backup; a code needs the service.
/// </summary>
public sealed class ProgressPageTests : IDisposable
{
    /// <summary>
    /// _home is the player whose menu is opened; _other exists to supply somebody else's progress.
    /// </summary>
    private readonly PlayerHome _home = new(), _other = new();
    /// <summary>
    /// Stays null until OpenMenu runs, which is why Dispose checks it.
    /// </summary>
    private HeadlessHost _host = null!;

    public void Dispose()
    {
        (_host?.World.Services.Get<ICloudClient>())?.Dispose();
        _home.Dispose();
        _other.Dispose();
    }

    private World World => _host.World;

    /// <summary>
    /// Builds the world over the home's own store and files, then taps through to the Progress
    /// page. A test may hand in a cloud client; without one, no such service is registered.
    /// </summary>
    private ProgressPage OpenMenu(ICloudClient? cloud = null)
    {
        BattleRecords.Open(_home.Data);
        _host = new HeadlessHost(new World(_home.Store, _home.Log));
        World.Services.Set<IAnalytics>(new LocalAnalytics());
        World.Services.Set(PlayerSettings.Load(_home.SettingsFile, _home.Log));
        World.Services.Set(BattleRecords.Open(_home.Data, _home.Log));
        World.Services.Set(RunBoard.Open(_home.Data, _home.Log));
        World.Services.Set(_home.Transfer);
        if (cloud is not null) World.Services.Set(cloud);
        // Starts the player with one level won and no diamonds, the figures the import question
        // shows as "Yours now".
        PreferenceSeed.Apply(World.Prefs, PreferenceSeed.Progress(1, 0));
        // Writes the seed out now, so that a snapshot taken after OpenMenu is not changed by a
        // late save.
        World.Prefs.Flush();
        GameScenes.Register(World);
        World.Scenes.LoadNow(GameScenes.MainMenu);
        _host.RunFrames(2);
        Tap("Settings");
        Tap("Progress");
        return Page;
    }

    /// <summary>
    /// Looked up afresh on each use, because an import replaces the scene and the page with it.
    /// </summary>
    private ProgressPage Page => World.ActiveScene.Find("ProgressPanel")!.GetComponent<ProgressPage>()!;

    /// <summary>
    /// Taps the centre of the button's box on screen, so layout and anything lying over the button
    /// count, unlike a direct click. Last settles it when several active buttons share a name; with
    /// none, it throws.
    /// </summary>
    private void Tap(string name)
    {
        var target = World.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants())
            .Last(e => e.Name == name && e.ActiveInHierarchy && e.GetComponent<Button>() is not null);
        World.Ui.Tap(World.Ui.BoxOf(target)!.Value.Center);
        _host.RunFrames(2);
    }

    /// <summary>A progress file of another player, in this home's export folder.</summary>
    private string OthersFile(string name)
    {
        // One level, 999 diamonds and one replay: the figures the import question must repeat. The
        // values differ from the player's own, so a replaced store can be told from an untouched
        // one.
        _other.Store!.SetInt(PreferenceKeys.TutorialStage, TutorialStages.Finished);
        _other.Store.SetInt(PreferenceKeys.LevelComplete(1), 1);
        _other.Store.SetFloat(PreferenceKeys.Diamonds, 999f);
        _other.Put("replays/level1-001.lkreplay", PlayerHome.Replay(1, 4));
        return _other.Transfer.Export(_other.Store, PlayerHome.Now, Path.Combine(_home.Root, "exports", name)).Path;
    }

    [Fact]
    public void Export_writes_a_file_into_the_export_folder_and_says_where()
    {
        var page = OpenMenu();
        Assert.True(page.IsOpen);
        Assert.Equal("Exports go to " + Path.Combine(_home.Root, "exports"), page.ExportPlace.Text);

        Tap("Export");

        string file = Assert.Single(Directory.GetFiles(Path.Combine(_home.Root, "exports")));
        Assert.Equal($"Exported to {file}. Copy it to the other machine's folder and import it there.", page.Status.Text);
        Assert.Equal(ProgressPage.Done, page.Status.Color);
        // Reads the exported file back, to show that it holds this player's progress and is not
        // merely present.
        Assert.Equal(World.Prefs.GetInt(PreferenceKeys.TutorialStage), ProgressTransfer.Check(file).TutorialStage);
        // The new file is in the first row at once, without the page being reopened.
        Assert.StartsWith(Path.GetFileName(file), page.RowLabels[0].Text);
    }

    [Fact]
    public void A_damaged_file_is_refused_in_one_line_and_changes_nothing()
    {
        string file = OthersFile("from-laptop.lksave");
        var bytes = File.ReadAllBytes(file);
        // Flips a single bit near the end and keeps the length, so the damage has to be found by
        // the checksum.
        bytes[^10] ^= 0x01;
        File.WriteAllBytes(file, bytes);
        var page = OpenMenu();
        // Taken after the menu is open, since opening it writes to the home as well.
        var before = _home.Snapshot();

        Tap("Import1");

        Assert.Equal("Not imported: from-laptop.lksave is damaged: its content does not match its checksum. Nothing was changed.", page.Status.Text);
        Assert.Equal(ProgressPage.Refused, page.Status.Color);
        // The refusal comes before the question, so there is nothing to confirm.
        Assert.False(page.IsAsking);
        Assert.Equal(before, _home.Snapshot());
    }

    [Fact]
    public void A_sound_file_asks_first_and_only_replace_brings_it_in_with_a_backup()
    {
        OthersFile("from-laptop.lksave");
        var page = OpenMenu();
        var before = _home.Snapshot();

        Tap("Import1");
        Assert.True(page.IsAsking);
        Assert.Equal("It holds: 1 level won, 999 diamonds, 1 replay", page.ConfirmIncoming.Text);
        // This player has no replays, and a count of zero is left out of the line.
        Assert.Equal("Yours now: 1 level won, 0 diamonds", page.ConfirmCurrent.Text);
        Tap("Cancel");
        Assert.False(page.IsAsking);
        // Asking and cancelling must leave the files as they were, with no backup made early.
        Assert.Equal(before, _home.Snapshot());

        Tap("Import1");
        Tap("Replace");

        Assert.Equal(999f, World.Prefs.GetFloat(PreferenceKeys.Diamonds));
        // Reopen reads the store from disk, and equality with the whole of the other store shows a
        // replacement and not a merge.
        Assert.Equal(_other.Store!.Stored(), _home.Reopen().Stored());
        Assert.True(File.Exists(Path.Combine(_home.Data, "replays", "level1-001.lkreplay")));
        // One backup after two visits to the question: the cancelled one left none.
        string backup = Assert.Single(ProgressImport.Backups(_home.Data));
        // The menu opens again on the new progress, with the page saying where the old one went.
        var reopened = Page;
        Assert.True(reopened.IsOpen, World.Scenes.ActiveSceneName + " " + reopened.Status.Text + "\n" + string.Join("\n", _home.Log.Lines.TakeLast(10)));
        Assert.Contains(Path.GetFileName(backup), reopened.Status.Text);
        Assert.StartsWith("Imported from-laptop.lksave.", reopened.Status.Text);
    }

    [Fact]
    public void With_the_embedded_cloud_a_code_says_it_needs_the_service()
    {
        // The embedded client is present but cannot give codes, so both buttons must answer with
        // the message or stay shut.
        var page = OpenMenu(new EmbeddedCloud(new World(), null));

        Tap("GetCode");
        Assert.Equal(ProgressPage.NeedsService, page.Status.Text);
        Tap("EnterCode");
        Assert.False(page.IsEntering);
    }

    [Fact]
    public void A_code_is_typed_on_the_keys_with_its_look_alike_letters_read_as_digits()
    {
        var page = OpenMenu();
        // The entry as the service's client opens it; typing is the page's own.
        page.Entry.SetActive(true);
        foreach (var key in new[] { Key.K, Key.D7, Key.M, Key.D2, Key.Q, Key.O, Key.U, Key.X, Key.Backspace, Key.I, Key.P })
        {
            World.Keyboard.Press(key);
            World.Keyboard.Release(key);
            _host.RunFrames(1);
        }
        Assert.Equal("K7M2Q01P", page.TypedCode);
        // The dash after four characters is for show; TypedCode leaves it out.
        Assert.Equal("K7M2-Q01P", page.Typed.Text);
    }

    [Fact]
    public void A_code_is_spelled_on_the_entrys_own_keys_up_to_its_length()
    {
        var page = OpenMenu();
        page.Entry.SetActive(true);
        // X is rubbed out again, so KeyP makes the eighth character and KeyZ comes one too many.
        foreach (var key in new[] { "KeyK", "Key7", "KeyM", "Key2", "KeyQ", "KeyX", "RubOut", "Key0", "Key1", "KeyP", "KeyZ" })
        {
            Tap(key);
            _host.RunFrames(1);
        }
        // The last press finds the code whole and is not taken.
        Assert.Equal("K7M2Q01P", page.TypedCode);
        Assert.Equal("K7M2-Q01P", page.Typed.Text);
        // Look-alike letters have no key of their own.
        var names = World.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants()).Select(e => e.Name).ToHashSet();
        // KeyZ does exist, so its press was refused for length and not for want of a key.
        Assert.Contains("KeyZ", names);
        Assert.DoesNotContain("KeyO", names);
        Assert.DoesNotContain("KeyI", names);
    }

    [Fact]
    public void Esc_closes_the_question_then_the_page_and_leaves_settings_open()
    {
        OthersFile("from-laptop.lksave");
        var page = OpenMenu();
        Tap("Import1");
        var settings = World.ActiveScene.Find("SettingsPanel")!;

        // Each round is one press of Esc, with the state expected after it. The first closes the
        // question and leaves the page open, the second closes the page; one press must not do
        // both, and neither may reach the settings panel beneath.
        foreach (var (asking, open) in new[] { (false, true), (false, false) })
        {
            World.Keyboard.Press(Key.Escape);
            World.Keyboard.Release(Key.Escape);
            _host.RunFrames(1);
            Assert.Equal((asking, open, true), (page.IsAsking, page.IsOpen, settings.ActiveSelf));
        }
    }
}
