/*
 * Walks the scene tour and measures each drawn line's contrast against what lies behind it, once
 * per palette. SceneTour brings up a stop, DrawnText reads the lines from the settled frame, and
 * the readings are judged together at the end so that one run reports all failures. The second
 * test plants captions with known answers, to show that the reader can tell unreadable and hidden
 * text from good text.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Desktop.Tests.Graphics;

/// <summary>Every text of every screen, read from the window's pixels: readable against what is drawn behind it, in both palettes.</summary>
[Collection(WindowFactAttribute.OneWindowAtATime)]
public class TextContrastWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Every_text_of_every_screen_and_panel_stands_out_from_what_is_behind_it_in_both_palettes()
    {
        using var tour = SceneTour.Open();
        var readings = new List<(string Stop, DrawnLine Line)>();
        foreach (bool safe in new[] { false, true })
        {
            tour.UsePalette(safe);
            foreach (var stop in SceneTour.Stops(tour.World))
            {
                tour.Show(stop);
                // Lines that are dimmed or part-way through a fade are left out of the readings,
                // so they are not held to the contrast limit.
                foreach (var line in DrawnText.Read(tour.Host))
                    if (!line.Dimmed && !line.Fading) readings.Add(((safe ? "comfort palette · " : "") + stop.Name, line));
            }
        }
        Assert.DoesNotContain(tour.World.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        // Without a floor on the count, a tour that read no text at all would pass.
        Assert.True(readings.Count > 500, $"only {readings.Count} lines were read");

        // Ranked by the share of the needed contrast reached, since the need belongs to the line:
        // 5 where 4.5 is needed (1.11) ranks as worse than 4 where 3 is needed (1.33). These are
        // written out even when the test passes.
        var lowest = readings.OrderBy(r => r.Line.Contrast / r.Line.Needed).Take(12).ToList();
        foreach (var (stop, line) in lowest) output.WriteLine($"{stop}: {line}");
        var failing = readings.Where(r => r.Line.Contrast < r.Line.Needed)
            .Select(r => $"{r.Stop}: {r.Line} (needs {r.Line.Needed}:1)").Distinct().ToList();
        // The count covers all distinct failures, while the list stops at 80.
        Assert.True(failing.Count == 0, $"{failing.Count} texts are hard to read:\n" + string.Join("\n", failing.Take(80)));
    }

    [WindowFact]
    public void A_cream_caption_on_a_cream_panel_is_read_as_unreadable_and_one_under_a_panel_as_hidden()
    {
        var cream = new ColorRgba(0.96f, 0.9f, 0.76f);
        using var tour = SceneTour.Open(extraName: "Planted", extraScene: scene =>
        {
            var canvas = UiBuild.Canvas(scene, "Canvas", 5);
            var panel = UiBuild.Node(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 300));
            // Only red and green change, giving (0.99, 0.95, 0.76) behind (0.96, 0.9, 0.76). By
            // the WCAG luminance formula that is about 1.1:1, inside the range asserted below.
            panel.AddComponent(new Image { Color = cream with { R = 0.99f, G = 0.95f } });
            // Without the dark edge light letters have.
            UiBuild.Text(panel, "Caption", "Press a unit card", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(600, 60), 32, cream)
                .GetComponent<TextLabel>()!.Shadow = false;
            UiBuild.Text(panel, "Ink", "Ready", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(600, 60), 32, new ColorRgba(0.2f, 0.12f, 0.06f));
            UiBuild.Text(panel, "Covered", "Beneath", new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(600, 60), 32, new ColorRgba(0.2f, 0.12f, 0.06f));
            // The lid has the covered label's offset, is larger (640 by 70 against 600 by 60) and
            // is added after it, so it is drawn over the whole text.
            var lid = UiBuild.Node(panel, "Lid", new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(640, 70));
            lid.AddComponent(new Image { Color = new ColorRgba(0.3f, 0.4f, 0.5f) });
        });
        tour.Show(new TourStop("Planted", "Planted", 5));
        var lines = DrawnText.Read(tour.Host);

        var caption = Assert.Single(lines, l => l.Text == "Press a unit card");
        Assert.InRange(caption.Contrast, 1.0, 1.3);
        Assert.False(caption.Hidden);
        // The upper bound of 21 is the greatest ratio the WCAG formula can give, that of black on
        // white.
        Assert.InRange(Assert.Single(lines, l => l.Text == "Ready").Contrast, 10, 21);
        Assert.True(Assert.Single(lines, l => l.Text == "Beneath").Hidden);
    }
}
