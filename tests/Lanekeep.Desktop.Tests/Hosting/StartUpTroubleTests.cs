/*
 * Covers two failed starts. In the first, a copy of the game with a damaged level runs as a child
 * process, judged by its exit code, its error output and the absence of a screenshot. In the
 * second, a window is opened in this process, its start scene throws, and a plain scene is run
 * instead so that the notice can be looked for in the saved picture. Both work inside a temporary
 * folder that the constructor makes and Dispose removes.
 */
using System.Diagnostics;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Tests.Art;
using Lanekeep.Engine.Core;
using SkiaSharp;

namespace Lanekeep.Desktop.Tests.Hosting;

/// <summary>What the window does when the start goes wrong: it says so, and never shows a picture of nothing as success.</summary>
[Collection(WindowFactAttribute.OneWindowAtATime)]
public sealed class StartUpTroubleTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "lanekeep-start-" + Guid.NewGuid().ToString("N"));

    public StartUpTroubleTests() => Directory.CreateDirectory(_temp);

    /// <summary>
    /// Deleting recursively removes the directory links made by CopyOfTheGame without descending
    /// into them, so the real art and native folders stay.
    /// </summary>
    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [WindowFact]
    public void A_screenshot_of_a_broken_level_exits_2_naming_the_file_and_the_field()
    {
        string app = CopyOfTheGame();
        var level1 = Path.Combine(app, "Content", "Levels", "level1.json");
        // Only the index changes, so the file is still valid JSON and the failure comes from
        // comparing 4 with the level the file stands for. If the searched text were absent, the
        // level would stay whole and the exit code check would fail.
        File.WriteAllText(level1, File.ReadAllText(level1).Replace("\"levelIndex\": 1,", "\"levelIndex\": 4,"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(app, "Lanekeep.dll"), "screenshot", "--scene", "Level1", "--frames", "2", "--out", Path.Combine(_temp, "shot.png") })
            start.ArgumentList.Add(a);
        // Keeps whatever the child stores under the user's data folder inside the temporary one.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_temp, "data");

        using var game = Process.Start(start)!;
        string errors = game.StandardError.ReadToEnd();
        game.StandardOutput.ReadToEnd();
        // ExitCode can be read only after the process has ended.
        game.WaitForExit();

        Assert.Equal(2, game.ExitCode);
        Assert.Contains("Scene 'Level1' could not be built: level1.json: levelIndex: 4 does not match", errors);
        Assert.False(File.Exists(Path.Combine(_temp, "shot.png")));
    }

    /// <summary>The game's files beside this test, with a level folder of its own to break (the big native and art folders are linked).</summary>
    private string CopyOfTheGame()
    {
        string from = AppContext.BaseDirectory, app = Path.Combine(_temp, "app");
        Directory.CreateDirectory(Path.Combine(app, "Content"));
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(app, Path.GetFileName(file)));
        Directory.CreateSymbolicLink(Path.Combine(app, "runtimes"), Path.Combine(from, "runtimes"));
        Directory.CreateSymbolicLink(Path.Combine(app, "Content", "Art"), Path.Combine(from, "Content", "Art"));
        // The levels are copied, not linked: the test rewrites level1.json, and through a link
        // that would change the file the other tests use.
        var levels = Directory.CreateDirectory(Path.Combine(app, "Content", "Levels")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(from, "Content", "Levels"))) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        return app;
    }

    [WindowFact]
    public void A_start_scene_that_fails_is_raised_and_a_notice_runs_along_the_bottom_of_the_window()
    {
        string png = Path.Combine(_temp, "notice.png");
        var world = new World();
        // The builder's own exception must come out wrapped in a SceneBuildException that still
        // carries this message.
        world.Scenes.Register("Broken", _ => throw new InvalidDataException("level9.json: waves: missing"));
        world.Scenes.Register("Plain", _ => { });
        var options = new HostOptions
        {
            ArtRoot = AtlasFixture.ArtRoot, Width = 640, Height = 360, Resizable = false, VSync = false, TargetFps = 0, Audio = false,
            Frames = 3, FixedFrameMicros = 16_667, ScreenshotPath = png, StartScene = "Broken",
            Notice = "Progress is not saved this run: the data folder cannot be used.",
        };
        using (var host = DesktopHost.Open(world, options))
        {
            Assert.NotNull(host);
            var e = Assert.Throws<SceneBuildException>(() => host.LoadStartScene());
            Assert.Contains("level9.json: waves: missing", e.Message);
            // An empty scene gives Run something to show after the failure, and adds no drawing of
            // its own that could be counted as the notice.
            world.Scenes.LoadNow("Plain");
            Assert.True(host.Run());
        }

        using var bitmap = SKBitmap.Decode(png);
        // The picture is 360 high, so rows 0 to 319 must hold no ink and rows 320 to 359 more than
        // 50 pixels of it.
        Assert.True(CountsOfNoticeInk(bitmap, 0, bitmap.Height - 40) == 0, "the notice is drawn only along the bottom");
        Assert.True(CountsOfNoticeInk(bitmap, bitmap.Height - 40, bitmap.Height) > 50, "the notice's text is drawn");
    }

    /// <summary>
    /// Counts the pixels in the notice's text colour from row top up to, but not including, row
    /// bottom.
    /// </summary>
    private static int CountsOfNoticeInk(SKBitmap bitmap, int top, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                // A pale yellow: the upper limit on blue keeps out white, whose blue is 255.
                if (c.Red > 200 && c.Green > 180 && c.Blue is > 100 and < 200) n++;
            }
        return n;
    }
}
