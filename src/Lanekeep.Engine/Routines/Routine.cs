using System.Collections;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Routines;

/// <summary>A running timed routine. It stops for good when its entity is destroyed or deactivated, or its component destroyed.</summary>
public sealed class Routine
{
    internal long VirtualNow;
    internal long ResumedFrame = -1;
    internal bool Finished;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Running = body;
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
    internal WaitState State { get; set; }
    internal long DueMicros { get; set; }
    internal Routine? Awaited { get; set; }

    /// <summary>The innermost enumerator, the one stepped next.</summary>
    internal IEnumerator? Running;

    /// <summary>The enumerators that yielded the ones inside them, innermost on top; most routines never nest.</summary>
    internal Stack<IEnumerator>? Outer;

    public void Stop() => IsDone = true;

    internal bool OwnerAlive => !Owner.IsDestroyed && Owner.Entity is { Exists: true } e && e.ActiveInHierarchy;
}

internal enum WaitState { None, Time, Frame, FixedStep, FrameEnd, Routine }
