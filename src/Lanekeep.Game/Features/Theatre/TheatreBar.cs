using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Features.Theatre;

/// <summary>
/// The bar over a watched replay: what is playing, hold and play, the four speeds, ten seconds on,
/// the time, and the way back. It stays across the battle's reloads (a jump plays it again from the
/// start) and is the only thing the player's pointer reaches while the replay plays.
/// </summary>
public sealed class TheatreBar : Component
{
    public const int CanvasOrder = 50; // above everything a battle shows, its level cover (40) too

    public ReplayTheatre Theatre = null!;
    public TextLabel Title = null!, Time = null!, PlayCaption = null!;
    public UiRect Strip = null!;
    public readonly List<(int Speed, Image Face)> SpeedFaces = new();

    private static readonly ColorRgba Chosen = new(1f, 0.78f, 0.3f), Other = new(0.82f, 0.8f, 0.76f);

    /// <summary>True for the buttons of this bar: the player's pointer reaches those alone.</summary>
    public bool Reaches(Button button)
    {
        for (var e = button.Entity; e is not null; e = e.Parent)
            if (e == Entity) return true;
        return false;
    }

    /// <summary>Builds the bar among the entities kept across loads, where it wakes at once.</summary>
    public static TheatreBar Build(World world, ReplayTheatre theatre)
    {
        var root = new Entity("TheatreBar");
        root.AddComponent(new Canvas { Mode = CanvasMode.Screen, SortingOrder = CanvasOrder });
        root.AddComponent(new AudioSource { Volume = 0.8f });
        var bar = root.AddComponent(new TheatreBar { Theatre = theatre });

        // Under the title and the wave counter, over the sky: the cards, their hint line and the lane stay in sight.
        var strip = Node(root, "Strip", new Vector2(0.5f, 1), new Vector2(0, -156), new Vector2(880, 62));
        Picture(strip, "Ui/panel", new ColorRgba(0.3f, 0.26f, 0.22f, 0.92f), blocks: true, fill: ImageFill.Sliced);
        bar.Strip = strip.GetComponent<UiRect>()!;
        Text(strip, "Tag", "REPLAY", new Vector2(0.5f, 0.5f), new Vector2(-365, 13), new Vector2(140, 20), 15, Gold);
        bar.Title = Line(strip, "Title", new Vector2(-365, -10), new Vector2(140, 26), 19);

        var play = Add(bar, strip, "TheatrePlay", "Pause", new Vector2(-240, 0), new Vector2(100, 46));
        play.Bind(bar, b => b.Theatre.TogglePause());
        bar.PlayCaption = play.Entity.FindChild("Caption")!.GetComponent<TextLabel>()!;
        for (int i = 0; i < ReplayTheatre.Speeds.Count; i++)
        {
            int speed = ReplayTheatre.Speeds[i];
            var b = Add(bar, strip, "TheatreSpeed" + speed.ToString(CultureInfo.InvariantCulture), speed.ToString(CultureInfo.InvariantCulture) + "×",
                new Vector2(-150 + i * 55, 0), new Vector2(50, 44));
            b.Bind(bar, x => x.Theatre.SetSpeed(speed));
            bar.SpeedFaces.Add((speed, b.Entity.GetComponent<Image>()!));
        }
        var jump = Add(bar, strip, "TheatreJump", "+10 s", new Vector2(110, 0), new Vector2(96, 46));
        jump.Bind(bar, b => b.Theatre.JumpAhead());
        bar.Time = Line(strip, "Time", new Vector2(237, 0), new Vector2(150, 28), 20);
        var back = Add(bar, strip, "TheatreBack", "Back", new Vector2(377, 0), new Vector2(106, 46));
        back.Bind(bar, b => b.Theatre.Leave());

        Text(strip, "Keys", "Space  hold / play    Tab  speed    →  10 s on    Esc  back", new Vector2(0.5f, 0), new Vector2(0, -15), new Vector2(700, 22), 14, Cream);

        world.KeptScene.Add(root);
        bar.Refresh();
        return bar;
    }

    private static Button Add(TheatreBar bar, Entity strip, string name, string caption, Vector2 pos, Vector2 size)
    {
        var b = Button(strip, name, caption, new Vector2(0.5f, 0.5f), pos, size, 21);
        AddClickSound(bar.Entity, b);
        return b;
    }

    private static TextLabel Line(Entity strip, string name, Vector2 pos, Vector2 size, float fontSize) =>
        Text(strip, name, "", new Vector2(0.5f, 0.5f), pos, size, fontSize, Cream).GetComponent<TextLabel>()!;

    protected override void OnFrameStep() => Refresh();

    /// <summary>Shows where the replay stands; also called while it is held, when no frame steps.</summary>
    public void Refresh()
    {
        var t = Theatre;
        if (t.Replay is { } replay) Title.Text = ReplayListing.What(replay);
        PlayCaption.Text = t.AtEnd ? "Again" : t.Paused ? "Play" : "Pause";
        Time.Text = ReplayListing.Clock(t.Elapsed) + " / " + ReplayListing.Clock(t.Length);
        // At the end the result panel and the report take the middle: the bar goes down over the idle cards.
        var anchor = t.AtEnd ? new Vector2(0.5f, 0) : new Vector2(0.5f, 1);
        if (Strip.AnchorMin != anchor)
        {
            Strip.AnchorMin = Strip.AnchorMax = anchor;
            Strip.Entity.LocalPosition = t.AtEnd ? new Vector3(0, 84, 0) : new Vector3(0, -156, 0);
        }
        foreach (var (speed, face) in SpeedFaces) face.Color = speed == t.Speed ? Chosen : Other;
        if (t.AtEnd != _endShown)
        {
            _endShown = t.AtEnd;
            if (_endShown) HideResultButtons();
        }
    }

    private bool _endShown;

    /// <summary>The result panel's Repeat and Continue belong to a battle played; in the theatre the bar's Again and Back stand for them.</summary>
    private void HideResultButtons()
    {
        if (World.ActiveScene is not { } scene) return;
        foreach (var e in scene.Roots.SelectMany(r => r.SelfAndDescendants()).ToList())
            if (e.Name is "Repeat" or "Continue" && e.GetComponent<Button>() is not null) e.SetActive(false);
    }
}
