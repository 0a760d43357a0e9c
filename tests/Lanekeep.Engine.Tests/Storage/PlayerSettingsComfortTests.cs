/*
 * Covers the comfort settings and key bindings of the player's settings: a save and load round
 * trip, the defaults, and bad values met in a file or set in code. Tests either save through the
 * class or plant JSON at PathOf, then load it and look at the values and the log.
 */
namespace Lanekeep.Engine.Tests.Storage;

public sealed class PlayerSettingsComfortTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lanekeep-comfort-");
    private string PathOf => Path.Combine(_dir.FullName, PlayerSettings.FileName);

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void The_comfort_settings_and_changed_keys_come_back_in_the_next_run()
    {
        var s = new PlayerSettings(PathOf) { ColourBlindPalette = true, UiScale = 135, CalmScreen = true, KeyHints = false };
        s.SetKey("UnitCard1", "A");
        s.SetKey("Speed", "Space");
        // Setting a key to null takes its binding away, so Speed must be missing from the loaded
        // dictionary.
        s.SetKey("Speed", null);
        Assert.True(s.Save());

        var again = PlayerSettings.Load(PathOf, null);
        Assert.Equal((true, 135, true, false), (again.ColourBlindPalette, again.UiScale, again.CalmScreen, again.KeyHints));
        Assert.Equal(new Dictionary<string, string> { ["UnitCard1"] = "A" }, again.Keys);
    }

    [Fact]
    public void Without_a_file_hints_are_on_the_scale_is_100_and_nothing_else_is_changed()
    {
        var s = PlayerSettings.Load(PathOf, null);
        Assert.Equal((false, 100, false, true, 0), (s.ColourBlindPalette, s.UiScale, s.CalmScreen, s.KeyHints, s.Keys.Count));
    }

    /// <summary>
    /// A bad scale in the file is replaced by 100, not moved to the nearest limit: 200 and 74 both
    /// give 100, while 80 is kept.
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
        Assert.Equal(expected, PlayerSettings.Load(PathOf, log).UiScale);
        // For the valid row logged is null, so the search falls back to "uiScale" and must find no
        // line.
        Assert.Equal(logged is not null, log.Lines.Any(l => l.Contains(logged ?? "uiScale")));
    }

    [Theory]
    [InlineData("{\"keys\": {\"UnitCard1\": \"Banana\"}}")]
    [InlineData("{\"keys\": {\"UnitCard1\": 5}}")]
    [InlineData("{\"keys\": {\"UnitCard1\": \"5\"}}")]
    [InlineData("{\"keys\": [\"A\"]}")]
    public void A_key_that_is_no_key_name_is_logged_and_left_out(string json)
    {
        File.WriteAllText(PathOf, json);
        var log = new DebugLog();
        Assert.Empty(PlayerSettings.Load(PathOf, log).Keys);
        Assert.Contains(log.Lines, l => l.Contains("keys"));
    }

    [Fact]
    public void A_ui_scale_set_out_of_range_is_held_to_it()
    {
        // Unlike a value loaded from a file, one set in code is moved to the nearest limit.
        var s = new PlayerSettings { UiScale = 500 };
        Assert.Equal(PlayerSettings.MaxUiScale, s.UiScale);
        s.UiScale = 10;
        Assert.Equal(PlayerSettings.MinUiScale, s.UiScale);
    }
}
