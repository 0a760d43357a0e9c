using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Rendering;

/// <summary>Plays a named clip (a short looping effect such as a shine) from its start.</summary>
public sealed class ClipPlayer : Component
{
    public string DefaultClip { get; set; } = "";
    public bool IsPlaying { get; private set; }
    public float Time { get; private set; }

    public void Play() { IsPlaying = true; Time = 0; }
    public void Stop() { IsPlaying = false; Time = 0; }

    protected internal override void OnFrameStep()
    {
        if (IsPlaying) Time += World.DeltaTime;
    }
}
