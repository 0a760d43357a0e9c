using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Tutorial;

/// <summary>What every guide shows: its own entity (lifted controls stand under it), its dimmer and its hand.</summary>
public interface IGuide
{
    Entity GuideEntity { get; }
    Entity? Dimmer { get; }
    Entity? PointingHand { get; }
}
