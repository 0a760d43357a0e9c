namespace Lanekeep.Engine.Rendering;

/// <summary>
/// A unit's body as the renderer sees it: a fixed number of sprites, placed for an animator state at a
/// time into that state. The game defines the rigs; the window backend only draws the poses.
/// </summary>
public interface IRig
{
    /// <summary>Names the rig in log lines and pictures, for example "Orc.TwoHanded".</summary>
    string Name { get; }

    int PartCount { get; }

    /// <summary>
    /// Fills the first <see cref="PartCount"/> entries of <paramref name="output"/>, back to front.
    /// False when the rig has no such state; the parts are then posed at rest.
    /// </summary>
    bool Pose(string state, float timeInState, Span<PartPose> output);
}
