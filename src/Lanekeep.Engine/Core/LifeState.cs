namespace Lanekeep.Engine.Core;

/// <summary>
/// Where a component stands in its life. It moves only along <see cref="LifeStates.Allows"/>: created
/// once, then activated and deactivated any number of times (its first frame in between, once), and
/// destroyed for good from wherever it stands.
/// </summary>
internal enum LifeState : byte
{
    /// <summary>Not woken yet: a template's component, or one on an inactive tree that never was active.</summary>
    Dormant,

    /// <summary>Its creation has run; not active, and its first frame still to come.</summary>
    Created,

    /// <summary>Active, with its first frame due at the next frame's start.</summary>
    Waiting,

    /// <summary>Active, first frame done: it takes its steps.</summary>
    Running,

    /// <summary>Switched off or on an inactive tree after its first frame; activation brings it back to running.</summary>
    Asleep,

    /// <summary>Gone for good.</summary>
    Destroyed,
}

/// <summary>The transitions a component's life may take; any other is a fault of the engine.</summary>
internal static class LifeStates
{
    public static bool Allows(LifeState from, LifeState to) => (from, to) switch
    {
        (LifeState.Destroyed, _) => false,
        (_, LifeState.Destroyed) => true,
        (LifeState.Dormant, LifeState.Created) => true,
        (LifeState.Created, LifeState.Waiting) => true,
        (LifeState.Waiting, LifeState.Running or LifeState.Created) => true,
        (LifeState.Running, LifeState.Asleep) => true,
        (LifeState.Asleep, LifeState.Running) => true,
        _ => false,
    };
}
