using System.Numerics;

namespace Lanekeep.Engine.Input;

/// <summary>
/// A standard controller's buttons, named by place: A the bottom face button, B the right, X the left,
/// Y the top. The stick's four directions count as buttons of their own, so a menu can take the stick
/// and the d-pad alike while a battle listens to the d-pad alone.
/// </summary>
public enum PadButton
{
    None, A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight, StickUp, StickDown, StickLeft, StickRight,
}

/// <summary>
/// The controller as the game sees it, fed by the host before each frame like the keyboard: which
/// buttons went down this frame and which are held. A tap that was released again before the frame
/// still goes down. The left stick becomes four direction buttons past a dead zone, with a lower
/// line to let go of, so a stick resting near the edge does not flicker.
/// </summary>
public sealed class Gamepad
{
    /// <summary>How far the stick must lean along one axis for its direction to go down (0..1).</summary>
    public const float DeadZone = 0.5f;

    /// <summary>Below this lean a held stick direction lets go again.</summary>
    public const float LetGo = 0.35f;

    private readonly HashSet<PadButton> _down = new();
    private readonly HashSet<PadButton> _held = new();
    private readonly LastInput? _last;

    public Gamepad() { }

    internal Gamepad(LastInput last) => _last = last;

    /// <summary>True while a controller is plugged in (a host with none never sets it).</summary>
    public bool Connected { get; set; }

    public Vector2 Stick { get; private set; }

    public bool WentDown(PadButton button) => _down.Contains(button);
    public bool IsHeld(PadButton button) => _held.Contains(button);
    public bool AnyWentDown => _down.Count > 0;

    public void Press(PadButton button)
    {
        if (button == PadButton.None) return;
        _down.Add(button);
        _held.Add(button);
        _last?.Note(InputKind.Pad);
    }

    public void Release(PadButton button) => _held.Remove(button);

    /// <summary>Lets go of everything: the controller was pulled out.</summary>
    public void ReleaseAll()
    {
        _held.Clear();
        SetStick(Vector2.Zero);
    }

    /// <summary>The left stick, x right and y up, each −1..1.</summary>
    public void SetStick(Vector2 lean)
    {
        Stick = lean;
        Lean(PadButton.StickRight, lean.X, lean.Y);
        Lean(PadButton.StickLeft, -lean.X, lean.Y);
        Lean(PadButton.StickUp, lean.Y, lean.X);
        Lean(PadButton.StickDown, -lean.Y, lean.X);
    }

    // A direction goes down when the stick leans mostly its way, past the dead zone.
    private void Lean(PadButton direction, float along, float across)
    {
        bool held = _held.Contains(direction);
        bool leans = held ? along >= LetGo : along >= DeadZone && along > MathF.Abs(across);
        if (leans && !held) Press(direction);
        else if (!leans && held) Release(direction);
    }

    internal void EndFrame() => _down.Clear();
}
