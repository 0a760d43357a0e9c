using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;

namespace Lanekeep.Engine.Ui;

public enum FocusMove { Up, Down, Left, Right }

/// <summary>A part of a scene that takes the controller itself for now (a battle's cards on its buttons): no focus is kept while it says so.</summary>
public interface IFocusGate
{
    bool FocusWanted { get; }
}

/// <summary>
/// The controller's way round the screen: one focused button, moved by the d-pad or the stick to the
/// nearest button that way, pressed with A by a tap on its centre, so the press takes the path a
/// click takes (whatever covers the button takes it instead, a replay records it). Only a button a
/// tap would reach can hold the focus: one under a panel or a lesson's dimmer cannot, so a panel's
/// buttons are the only choice while it is open, and a lesson's lifted control the only one while it
/// shows. A button that gets covered is remembered and has the focus back once it is uncovered, and a
/// screen the player comes back to gives the focus to the button that led away from it.
/// Nothing is done until a controller is plugged in or pressed.
/// </summary>
public sealed class UiFocus
{
    /// <summary>A held direction moves again after this long, then every <see cref="RepeatEveryMicros"/>.</summary>
    public const long RepeatDelayMicros = 400_000, RepeatEveryMicros = 130_000;

    private readonly World _world;
    private readonly List<IFocusGate> _gates = new();
    private readonly List<Button> _covered = new();
    private readonly List<(Button Button, UiBox Box)> _candidates = new();
    private readonly HashSet<Button> _before = new();
    private readonly Dictionary<string, string> _pressedIn = new(StringComparer.Ordinal);
    private Scene? _scene;
    private bool _arrived;
    private FocusMove? _holding;
    private long _repeatAt;

    internal UiFocus(World world) => _world = world;

    /// <summary>The focused button, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Picks the first focus of a screen among the pressable buttons; reading order (top left first) without one.</summary>
    public Func<IReadOnlyList<Button>, Button?>? ChooseFirst { get; set; }

    /// <summary>What B does (the game's way back: a panel closes, a screen goes back); heard while the focus is wanted.</summary>
    public Action? BackPressed { get; set; }

    /// <summary>True when the focus should be drawn: there is one and the controller was the last input.</summary>
    public bool Shown => Focused is not null && _world.LastInput.Kind == InputKind.Pad;

    public void AddGate(IFocusGate gate) => _gates.Add(gate);
    public void RemoveGate(IFocusGate gate) => _gates.Remove(gate);

    /// <summary>False while a gate keeps the controller for itself.</summary>
    public bool Wanted
    {
        get
        {
            foreach (var gate in _gates) if (!gate.FocusWanted) return false;
            return true;
        }
    }

    /// <summary>The buttons that can hold the focus now: switched on, taking presses and reached by a tap on their centre, in draw order.</summary>
    public IReadOnlyList<Button> Pressable()
    {
        Collect();
        return _candidates.Select(c => c.Button).ToList();
    }

    /// <summary>The button a move from the focus would go to, or null when there is none that way.</summary>
    public Button? Neighbour(FocusMove move)
    {
        Collect();
        return Focused is { } from && BoxOf(from) is { } box ? Nearest(box, move, from) : null;
    }

    /// <summary>Gives the focus to a button (when it can hold it).</summary>
    public bool Focus(Button button)
    {
        Collect();
        if (BoxOf(button) is null) return false;
        Focused = button;
        return true;
    }

    /// <summary>Moves the focus one step; false when it stayed.</summary>
    public bool Move(FocusMove move)
    {
        Collect();
        Settle();
        if (Focused is not { } from || BoxOf(from) is not { } box) return false;
        if (Nearest(box, move, from) is not { } to) return false;
        Focused = to;
        return true;
    }

    /// <summary>Presses the focused button as a click would, taken in the next input phase.</summary>
    public bool Press()
    {
        if (Focused is not { } b || _world.Ui.BoxOf(b.Entity) is not UiBox box) return false;
        _world.Ui.Tap(box.Center);
        _pressedIn[_world.Scenes.ActiveSceneName] = b.Entity.Name;
        return true;
    }

    /// <summary>The input phase's part: keeps the focus on a button that can hold it, moves it, presses it.</summary>
    internal void Step()
    {
        var pad = _world.Pad;
        if (!pad.Connected && !pad.AnyWentDown && Focused is null) return;
        if (!Wanted)
        {
            Focused = null;
            _holding = null;
            _before.Clear();
            return;
        }
        if (_world.ActiveScene != _scene)
        {
            _scene = _world.ActiveScene;
            _arrived = true;
            _before.Clear();
            _covered.Clear();
        }
        Collect();
        Settle();
        if (pad.WentDown(PadButton.B)) BackPressed?.Invoke();
        if (Focused is null)
        {
            Remember();
            return;
        }
        Steer(pad);
        if (pad.WentDown(PadButton.A)) Press();
        Remember();
    }

    private void Remember()
    {
        _before.Clear();
        foreach (var c in _candidates) _before.Add(c.Button);
    }

    private void Steer(Gamepad pad)
    {
        long now = _world.Clock.FrameMicros;
        foreach (var move in Moves)
        {
            if (!WentDown(pad, move)) continue;
            Move(move);
            _holding = move;
            _repeatAt = now + RepeatDelayMicros;
            return;
        }
        if (_holding is not { } held) return;
        if (!IsHeld(pad, held))
        {
            _holding = null;
            return;
        }
        if (now < _repeatAt) return;
        Move(held);
        _repeatAt += RepeatEveryMicros;
    }

    private static readonly FocusMove[] Moves = { FocusMove.Up, FocusMove.Down, FocusMove.Left, FocusMove.Right };

    private static (PadButton Dpad, PadButton Stick) ButtonsOf(FocusMove move) => move switch
    {
        FocusMove.Up => (PadButton.DpadUp, PadButton.StickUp),
        FocusMove.Down => (PadButton.DpadDown, PadButton.StickDown),
        FocusMove.Left => (PadButton.DpadLeft, PadButton.StickLeft),
        _ => (PadButton.DpadRight, PadButton.StickRight),
    };

    private static bool WentDown(Gamepad pad, FocusMove move)
    {
        var (dpad, stick) = ButtonsOf(move);
        return pad.WentDown(dpad) || pad.WentDown(stick);
    }

    private static bool IsHeld(Gamepad pad, FocusMove move)
    {
        var (dpad, stick) = ButtonsOf(move);
        return pad.IsHeld(dpad) || pad.IsHeld(stick);
    }

    /// <summary>
    /// A focus that can no longer be reached gives way: to a remembered button uncovered again, else to
    /// the first of the screen; one still on screen (covered by a panel) is remembered for later.
    /// </summary>
    private void Settle()
    {
        if (Focused is { } f && BoxOf(f) is not null) return;
        if (Focused is { } lost && lost.Exists && lost.Entity.ActiveInHierarchy && !_covered.Contains(lost)) _covered.Add(lost);
        _covered.RemoveAll(b => !b.Exists);
        Focused = null;
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            if (BoxOf(_covered[i]) is null) continue;
            Focused = _covered[i];
            _covered.RemoveRange(i, _covered.Count - i);
            return;
        }
        if (_candidates.Count == 0) return;
        // What has just come up (a panel over the old focus) is where the player looks next.
        var fresh = _candidates.Where(c => !_before.Contains(c.Button)).ToList();
        var among = fresh.Count > 0 && _before.Count > 0 ? fresh : _candidates;
        var buttons = among.Select(c => c.Button).ToList();
        // Back on a screen, the focus is where the player left it: on the button that led away.
        bool arrived = _arrived;
        _arrived = false;
        if (arrived && _pressedIn.TryGetValue(_world.Scenes.ActiveSceneName, out var left) && buttons.FirstOrDefault(b => b.Entity.Name == left) is { } again)
        {
            Focused = again;
            return;
        }
        Focused = ChooseFirst?.Invoke(buttons) is { } chosen && buttons.Contains(chosen) ? chosen : ReadingFirst(among);
    }

    private static Button ReadingFirst(List<(Button Button, UiBox Box)> among)
    {
        var best = among[0];
        foreach (var c in among)
        {
            var (a, b) = (c.Box.Center, best.Box.Center);
            if (a.Y > b.Y + 1 || (MathF.Abs(a.Y - b.Y) <= 1 && a.X < b.X)) best = c;
        }
        return best.Button;
    }

    private UiBox? BoxOf(Button b)
    {
        foreach (var c in _candidates) if (c.Button == b) return c.Box;
        return null;
    }

    /// <summary>
    /// The nearest button past the focus that way and not too far aside (else the nearest past it at all). One in line with
    /// the focus (the boxes overlap sideways: the same row or column) wins over one off the line unless
    /// that one lies wholly nearer; otherwise the distance ahead counts far more than the distance aside.
    /// </summary>
    private Button? Nearest(UiBox from, FocusMove move, Button self)
    {
        bool vertical = move is FocusMove.Up or FocusMove.Down;
        Button? best = null, steep = null;
        Way bestWay = default, steepWay = default;
        foreach (var (button, box) in _candidates)
        {
            if (button == self || !Beyond(from, box, move)) continue;
            var way = Way.Of(from, box, move, vertical);
            if (way.Aside > MathF.Max(SteepestAside * way.AheadOfCentre, NearAside))
            {
                // Too far aside for that way, unless nothing lies nearer to it: no button is left where no move leads.
                if (steep is null || way.Beats(steepWay)) (steep, steepWay) = (button, way);
                continue;
            }
            if (best is null || way.Beats(bestWay)) (best, bestWay) = (button, way);
        }
        return best ?? steep;
    }

    /// <summary>The furthest aside a button may lie, for each pixel ahead, to count as that way (about 30°).</summary>
    public const float SteepestAside = 0.6f;

    /// <summary>A button this close aside (reference pixels) counts as that way however near ahead it lies.</summary>
    public const float NearAside = 64f;

    /// <summary>How a box lies from the focus for one move: edge to near edge and to far edge ahead, the gap and the centres' offset aside.</summary>
    private readonly record struct Way(float Near, float Far, float Aside, float Offset, float AheadOfCentre)
    {
        public bool InLine => Aside <= 0;

        public static Way Of(UiBox from, UiBox to, FocusMove move, bool vertical)
        {
            var (near, far) = move switch
            {
                FocusMove.Left => (from.X - (to.X + to.W), from.X - to.X),
                FocusMove.Right => (to.X - (from.X + from.W), to.X + to.W - (from.X + from.W)),
                FocusMove.Up => (to.Y - (from.Y + from.H), to.Y + to.H - (from.Y + from.H)),
                _ => (from.Y - (to.Y + to.H), from.Y - to.Y),
            };
            float aside = vertical ? Gap(from.X, from.W, to.X, to.W) : Gap(from.Y, from.H, to.Y, to.H);
            float offset = vertical ? MathF.Abs(to.Center.X - from.Center.X) : MathF.Abs(to.Center.Y - from.Center.Y);
            float ahead = vertical ? MathF.Abs(to.Center.Y - from.Center.Y) : MathF.Abs(to.Center.X - from.Center.X);
            return new Way(MathF.Max(0, near), far, aside, offset, ahead);
        }

        public bool Beats(Way other)
        {
            if (InLine && !other.InLine && Near < other.Far) return true;
            if (other.InLine && !InLine && other.Near < Far) return false;
            return Score < other.Score;
        }

        private float Score => 13f * Near * Near + Offset * Offset;
    }

    /// <summary>
    /// The box lies past the focus's edge that way, overlapping it by at most a quarter of the smaller
    /// width (or height): a wide button below is below, not to the left.
    /// </summary>
    private static bool Beyond(UiBox from, UiBox to, FocusMove move)
    {
        float slackX = 0.25f * MathF.Min(from.W, to.W), slackY = 0.25f * MathF.Min(from.H, to.H);
        return move switch
        {
            FocusMove.Left => to.X + to.W <= from.X + slackX,
            FocusMove.Right => to.X >= from.X + from.W - slackX,
            FocusMove.Up => to.Y >= from.Y + from.H - slackY,
            _ => to.Y + to.H <= from.Y + slackY,
        };
    }

    private static bool OnScreen(Vector2 p) => p.X >= 0 && p.X <= Canvas.ReferenceWidth && p.Y >= 0 && p.Y <= Canvas.ReferenceHeight;

    private static float Gap(float a, float aw, float b, float bw) => MathF.Max(0f, MathF.Max(a - (b + bw), b - (a + aw)));

    private void Collect()
    {
        _candidates.Clear();
        var list = _world.Ui.BuildDrawList();
        foreach (var item in list)
        {
            if (item.Canvas.Mode != CanvasMode.Screen) continue;
            if (item.Entity.GetComponent<Button>() is not { IsActiveAndEnabled: true, Interactable: true } b) continue;
            if (item.Box.W <= 0 || item.Box.H <= 0 || !OnScreen(item.Box.Center)) continue;
            if (UiSystem.ButtonUnder(item.Box.Center, list) == b) _candidates.Add((b, item.Box));
        }
        if (Focused is { } f && !_candidates.Any(c => c.Button == f) && f.IsActiveAndEnabled && !f.Interactable)
        {
            // A focused button that only waits (a card cooling down) keeps the focus while it is reachable.
            foreach (var item in list)
                if (item.Entity == f.Entity && item.Canvas.Mode == CanvasMode.Screen && UiSystem.ButtonUnder(item.Box.Center, list) == f)
                    _candidates.Add((f, item.Box));
        }
    }
}
