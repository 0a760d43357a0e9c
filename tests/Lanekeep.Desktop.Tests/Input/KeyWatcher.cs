/*
 * Records what the world's keyboard reports in each frame step, as one line of text per frame that
 * tests can compare.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;

namespace Lanekeep.Desktop.Tests.Input;

/// <summary>Notes, frame by frame, each key that went down ("1") and each held ("1+").</summary>
internal sealed class KeyWatcher : Component
{
    public readonly List<string> Frames = new();

    protected override void OnFrameStep()
    {
        var seen = new List<string>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            // Digits lose their D, so D3 is noted as "3".
            string name = key is >= Key.D0 and <= Key.D9 ? ((int)(key - Key.D0)).ToString() : key.ToString();
            if (World.Keyboard.WentDown(key)) seen.Add(name);
            if (World.Keyboard.IsHeld(key)) seen.Add(name + "+");
        }
        // A frame without keys adds an empty string, so the list's positions still match the
        // frames.
        Frames.Add(string.Join(" ", seen));
    }
}
