using Lanekeep.Desktop.Graphics;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Desktop.Tests.Graphics;

/// <summary>A small window keeps its text readable: no line on screen is drawn under 12 px high.</summary>
[Collection(WindowFactAttribute.OneWindowAtATime)]
public class SmallWindowTextWindowTests
{
    [WindowFact]
    public void At_800_by_450_every_text_of_the_battle_and_the_menus_is_at_least_12_px_high()
    {
        using var tour = SceneTour.Open(800, 450);
        string[] scenes = ["Level1", GameScenes.MainMenu, GameScenes.Shop, GameScenes.PlayerCards, GameScenes.LevelMap, UnitGuideScene.Name];
        var small = new List<string>();
        int read = 0;
        foreach (var stop in SceneTour.Stops(tour.World).Where(s => scenes.Contains(s.Scene)))
        {
            tour.Show(stop);
            foreach (var line in DrawnText.Read(tour.Host).Where(l => !l.Hidden))
            {
                read++;
                if (line.Size < UiPainter.MinTextPx - 0.01f) small.Add($"{stop.Name}: {line}");
            }
        }
        Assert.True(read > 200, $"only {read} lines were read");
        Assert.True(small.Count == 0, $"{small.Count} texts are under 12 px:\n" + string.Join("\n", small.Distinct().Take(40)));
    }

    [Theory]
    [InlineData(22f, 0.4f, 1f, 12f)]     // the towers' health at 800×450: lifted to the least size
    [InlineData(30f, 1f, 1f, 30f)]       // at full size nothing changes
    [InlineData(22f, 0.4f, 0.1f, 0.88f)] // a label popping in from nothing keeps its own size
    [InlineData(24f, 1f, 1.5f, 36f)]     // a larger UI grows the text
    public void Text_size_on_screen(float fontSize, float windowPerUiPx, float widgetScale, float expected) =>
        Assert.Equal(expected, UiPainter.TextPx(fontSize, windowPerUiPx, widgetScale), 3);
}
