/*
 * Checks that PlayerSettings writes its values to a JSON file and reads them back, and that bad
 * input costs as little as possible. Each test works on its own randomly named folder, plants a
 * file there or calls Save, and then looks at what Load returns. A capturing DebugLog is passed
 * where the message matters, and null where it does not.
 */
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Tests.Storage;

public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// Only a name: the folder is not created here. The first test saves without creating it, so
    /// Save has to make the folder itself.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanekeep-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the file calls below are
    /// written out in full.
    /// </summary>
    private string File => Path.Combine(_folder, PlayerSettings.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Saved_settings_come_back_in_the_next_run()
    {
        var s = new PlayerSettings(File);
        s.MusicVolume = 0.3f;
        s.EffectsVolume = 0.6f;
        s.Fullscreen = true;
        s.WindowWidth = 1600;
        s.WindowHeight = 900;
        Assert.True(s.Save());

        var again = PlayerSettings.Load(File, null);
        // Compares the floats exactly, so a volume such as 0.3f may not change at all on its way
        // through the text.
        Assert.Equal((0.3f, 0.6f, true, 1600, 900), (again.MusicVolume, again.EffectsVolume, again.Fullscreen, again.WindowWidth, again.WindowHeight));
    }

    [Fact]
    public void The_cloud_service_entry_survives_a_save_of_the_other_settings()
    {
        Directory.CreateDirectory(_folder);
        // The spaces inside the quotes are deliberate: the value has to come back trimmed, and
        // still be there after a save that changed only the music volume.
        System.IO.File.WriteAllText(File, "{ \"cloud\": \" http://127.0.0.1:5080 \" }");
        var s = PlayerSettings.Load(File, null);
        Assert.Equal("http://127.0.0.1:5080", s.CloudService);

        s.MusicVolume = 0.5f;
        Assert.True(s.Save());
        Assert.Equal("http://127.0.0.1:5080", PlayerSettings.Load(File, null).CloudService);
        Assert.Null(new PlayerSettings().CloudService);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        var s = PlayerSettings.Load(File, null);
        Assert.Equal((PlayerSettings.DefaultMusicVolume, PlayerSettings.DefaultEffectsVolume, false, 1280, 720), (s.MusicVolume, s.EffectsVolume, s.Fullscreen, s.WindowWidth, s.WindowHeight));
    }

    [Fact]
    public void A_broken_file_is_logged_and_the_defaults_used()
    {
        Directory.CreateDirectory(_folder);
        System.IO.File.WriteAllText(File, "{ not json");
        var log = new DebugLog(capture: true);
        var s = PlayerSettings.Load(File, log);
        Assert.Equal(1280, s.WindowWidth);
        Assert.Contains(log.Lines, l => l.Contains("could not be read"));
    }

    /// <summary>
    /// Each bad entry stands beside a good windowHeight of 800. Keeping the 800 proves that one bad
    /// value, whether out of range or of the wrong JSON type, does not discard the rest of the
    /// file.
    /// </summary>
    [Theory]
    [InlineData("\"musicVolume\": 7", "musicVolume")]
    [InlineData("\"effectsVolume\": \"loud\"", "effectsVolume")]
    [InlineData("\"windowWidth\": 5", "windowWidth")]
    [InlineData("\"fullscreen\": 1", "fullscreen")]
    [InlineData("\"cloud\": 5080", "cloud")]
    public void A_value_out_of_range_falls_back_alone(string entry, string field)
    {
        Directory.CreateDirectory(_folder);
        System.IO.File.WriteAllText(File, "{ \"windowHeight\": 800, " + entry + " }");
        var log = new DebugLog(capture: true);
        var s = PlayerSettings.Load(File, log);
        Assert.Equal(800, s.WindowHeight);
        Assert.Contains(log.Lines, l => l.Contains(field));
    }

    [Fact]
    public void Volumes_stay_between_0_and_1_and_every_change_counts()
    {
        var s = new PlayerSettings();
        int v = s.Version;
        s.MusicVolume = 3;
        s.EffectsVolume = float.NaN;
        Assert.Equal((1f, PlayerSettings.DefaultEffectsVolume), (s.MusicVolume, s.EffectsVolume));
        // Two assignments but one step: 3 is brought down to 1 and counts, while NaN leaves the
        // effects volume at its default and does not.
        Assert.Equal(v + 1, s.Version);
    }
}
