namespace Lanekeep.Engine.Hosting;

/// <summary>
/// Takes the stepping of the world over from the window for a while: a recorded battle shown in the
/// game runs frames of its own length, as many to a drawn frame as its speed asks (none while it is
/// held), with its inputs fed before each. Set among the world's services; <see cref="FrameStepper"/>
/// asks it for every drawn frame.
/// </summary>
public interface IFrameDriver
{
    /// <summary>The length of each world frame while it drives.</summary>
    long FrameMicros { get; }

    /// <summary>
    /// Called once per drawn frame, outside any world frame (so it may load a scene or run frames of
    /// its own), with the frames real time owes: the world frames to run now; none holds the world still.
    /// It may take itself out of the services here, and the window steps as before from this frame on.
    /// </summary>
    int FramesToRun(int owedFrames);

    void BeforeWorldFrame();

    void AfterWorldFrame();
}
