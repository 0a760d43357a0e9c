using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// The marks of a level node on the map, beside its level button: a tick once the level is won, a
/// pointer over the next level to play, a padlock while it is locked. A level whose data could not be
/// loaded is shown closed, with its own mark, and cannot be pressed whatever the progress says.
/// Children it switches: <see cref="WonMark"/>, <see cref="NextMark"/>, <see cref="LockMark"/>, <see cref="BrokenMark"/>.
/// </summary>
public sealed class LevelNodeLook : Component
{
    public int LevelIndex;
    public bool Broken;
    public Sprite? ClosedSprite;
    public TextLabel? Number;
    public Entity? WonMark;
    public Entity? NextMark;
    public Entity? LockMark;
    public Entity? BrokenMark;

    public static readonly ColorRgba OpenNumber = new(0.16f, 0.1f, 0.06f);
    public static readonly ColorRgba ClosedNumber = new(0.9f, 0.89f, 0.86f);

    public enum State { Locked, Playable, Won, Broken }

    /// <summary>What the node shows; read after the level button has set itself up.</summary>
    public State Shown { get; private set; }

    protected override void OnActivated()
    {
        var prefs = World.Prefs;
        bool open = prefs.GetInt(PreferenceKeys.LevelComplete(LevelIndex)) == 1;
        bool won = open && prefs.GetInt(PreferenceKeys.LevelComplete(LevelIndex + 1)) == 1;
        Shown = Broken ? State.Broken : won ? State.Won : open ? State.Playable : State.Locked;

        if (Broken)
        {
            if (GetComponent<Button>() is { } button) button.Interactable = false;
            if (GetComponent<Image>() is { } image)
            {
                image.Sprite = ClosedSprite;
                image.Color = ColorRgba.White;
            }
        }
        WonMark?.SetActive(Shown == State.Won);
        NextMark?.SetActive(Shown == State.Playable);
        LockMark?.SetActive(Shown == State.Locked);
        BrokenMark?.SetActive(Shown == State.Broken);
        if (Number is not null) Number.Color = Shown is State.Playable or State.Won ? OpenNumber : ClosedNumber;
    }
}
