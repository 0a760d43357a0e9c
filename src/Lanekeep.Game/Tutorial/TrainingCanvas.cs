using Lanekeep.Engine;

namespace Lanekeep.Game.Tutorial;

/// <summary>The guide of the tutorial battle.</summary>
public class TrainingCanvas : Component
{
    // Step flags keep their values for the whole run; battle code sets the later ones.
    public static bool isStartOne = true;

    /// <summary>Set when a tutorial unit has won its fight.</summary>
    public static bool isStartTwo;

    /// <summary>Set when the tutorial's level-gated tower card first finds an enemy in reach.</summary>
    public static bool isStartThree;
}
