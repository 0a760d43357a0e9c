/*
 * Tests the comfort options (palette, interface scale, calm screen, key hints and changed keys) as
 * PlayerSettings stores them. Settings are written to or read from a file in a temporary folder,
 * and Comforts() gives the view of them that the tests read and change. Saving and loading again
 * with a second instance shows what truly reached the disk. Bad values in a file are logged and
 * replaced by defaults, while bad values set in code are pulled to the nearest limit.
 */
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Features.Comfort;

namespace Lanekeep.Game.Tests.Features.Comfort;

/// <summary>The comforts as the settings file keeps them, beside the engine's own settings.</summary>
public sealed class ComfortChoicesTests : IDisposable
{
    /// <summary>
    /// Each test gets its own instance from xUnit and so its own empty folder; until a test writes
    /// the file, PathOf points at nothing.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lanekeep-comfort-");
    private string PathOf => Path.Combine(_dir.FullName, PlayerSettings.FileName);

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void The_comfort_settings_and_changed_keys_come_back_in_the_next_run()
    {
        var settings = new PlayerSettings(PathOf);
        var s = settings.Comforts();
        (s.ColourBlindPalette, s.UiScale, s.CalmScreen, s.KeyHints) = (true, 135, true, false);
        s.SetKey("UnitCard1", "A");
        s.SetKey("Speed", "Space");
        // Setting a key to null takes the entry away again, so only UnitCard1 is expected after
        // the reload.
        s.SetKey("Speed", null);
        Assert.True(settings.Save());

        // A new instance is loaded from the path, so the values cannot come from the memory of the
        // one that saved them.
        var again = PlayerSettings.Load(PathOf, null).Comforts();
        Assert.Equal((true, 135, true, false), (again.ColourBlindPalette, again.UiScale, again.CalmScreen, again.KeyHints));
        Assert.Equal(new Dictionary<string, string> { ["UnitCard1"] = "A" }, again.Keys);
    }

    [Fact]
    public void The_file_keeps_its_entries_in_the_order_the_game_has_always_written_them()
    {
        var settings = new PlayerSettings(PathOf) { MusicVolume = 0.5f, CloudService = "http://127.0.0.1:5080" };
        settings.Comforts().UiScale = 120;
        settings.Comforts().SetKey("Pause", "P");
        Assert.True(settings.Save());
        // Compares the whole text, so order, indentation and number format all count; a new or
        // moved setting has to be added here. Line ends are made alike on both sides because they
        // can differ by platform and by how the source was checked out.
        Assert.Equal("""
            {
              "musicVolume": 0.5,
              "effectsVolume": 1,
              "fullscreen": false,
              "windowWidth": 1280,
              "windowHeight": 720,
              "colourBlindPalette": false,
              "uiScale": 120,
              "calmScreen": false,
              "keyHints": true,
              "keys": {
                "Pause": "P"
              },
              "cloud": "http://127.0.0.1:5080"
            }
            """.ReplaceLineEndings("\n"), File.ReadAllText(PathOf).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_save_by_settings_that_never_asked_for_the_comforts_keeps_them()
    {
        // The comforts stand in the file in a different order from the one Save uses, and some are
        // absent, as in a file edited by hand.
        File.WriteAllText(PathOf, """{ "musicVolume": 0.25, "uiScale": 140, "keys": { "Speed": "X" }, "calmScreen": true }""");
        var settings = PlayerSettings.Load(PathOf, null);
        settings.EffectsVolume = 0.5f;
        // Comforts() has not been called on this instance yet. Save must still carry over the
        // entries it read, or changing a volume would wipe the player's keys and scale.
        Assert.True(settings.Save());

        var again = PlayerSettings.Load(PathOf, null);
        var comforts = again.Comforts();
        Assert.Equal((0.25f, 0.5f, 140, true), (again.MusicVolume, again.EffectsVolume, comforts.UiScale, comforts.CalmScreen));
        Assert.Equal(new Dictionary<string, string> { ["Speed"] = "X" }, comforts.Keys);
    }

    [Fact]
    public void A_change_of_a_comfort_counts_as_a_change_of_the_settings()
    {
        var settings = new PlayerSettings();
        int before = settings.Version;
        settings.Comforts().CalmScreen = true;
        settings.Comforts().CalmScreen = true;
        settings.Comforts().SetKey("Pause", "P");
        // Three assignments but two changes: setting CalmScreen to true a second time alters
        // nothing and must not raise the version.
        Assert.Equal(before + 2, settings.Version);
    }

    [Fact]
    public void Without_a_file_hints_are_on_the_scale_is_100_and_nothing_else_is_changed()
    {
        var s = PlayerSettings.Load(PathOf, null).Comforts();
        Assert.Equal((false, 100, false, true, 0), (s.ColourBlindPalette, s.UiScale, s.CalmScreen, s.KeyHints, s.Keys.Count));
    }

    /// <summary>
    /// A null in the second place means that nothing may be logged. 74 and 200 lie outside the
    /// range and fall back to 100 rather than to the nearest limit; 80 is inside and is kept.
    /// </summary>
    [Theory]
    [InlineData("\"uiScale\": 200", "uiScale", 100)]
    [InlineData("\"uiScale\": 74", "uiScale", 100)]
    [InlineData("\"uiScale\": \"big\"", "uiScale", 100)]
    [InlineData("\"uiScale\": 80", null, 80)]
    public void A_ui_scale_out_of_its_range_is_logged_and_100_is_used(string field, string? logged, int expected)
    {
        File.WriteAllText(PathOf, "{" + field + "}");
        var log = new DebugLog();
        Assert.Equal(expected, PlayerSettings.Load(PathOf, log).Comforts().UiScale);
        // For the valid row, logged is null and the search falls back to "uiScale", so the check
        // becomes that no line mentions it.
        Assert.Equal(logged is not null, log.Lines.Any(l => l.Contains(logged ?? "uiScale")));
    }

    /// <summary>
    /// The rows are an unknown name, a number, a number inside a string, and a list where an object
    /// belongs. The third matters because .NET's enum parsing would accept "5" as a key's numeric
    /// value.
    /// </summary>
    [Theory]
    [InlineData("{\"keys\": {\"UnitCard1\": \"Banana\"}}")]
    [InlineData("{\"keys\": {\"UnitCard1\": 5}}")]
    [InlineData("{\"keys\": {\"UnitCard1\": \"5\"}}")]
    [InlineData("{\"keys\": [\"A\"]}")]
    public void A_key_that_is_no_key_name_is_logged_and_left_out(string json)
    {
        File.WriteAllText(PathOf, json);
        var log = new DebugLog();
        Assert.Empty(PlayerSettings.Load(PathOf, log).Comforts().Keys);
        Assert.Contains(log.Lines, l => l.Contains("keys"));
    }

    /// <summary>
    /// Setting the property clamps: 500 becomes the maximum and 10 the minimum. Loading differs, as
    /// a value out of range in the file gives 100.
    /// </summary>
    [Fact]
    public void A_ui_scale_set_out_of_range_is_held_to_it()
    {
        var s = new PlayerSettings().Comforts();
        s.UiScale = 500;
        Assert.Equal(ComfortChoices.MaxUiScale, s.UiScale);
        s.UiScale = 10;
        Assert.Equal(ComfortChoices.MinUiScale, s.UiScale);
    }
}
