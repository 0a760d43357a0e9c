using Lanekeep.Engine.Core;
using Lanekeep.Game.Platform;

namespace Lanekeep.Game.Progress;

/// <summary>Logs the analytics event "EventTrainingLevel" at its first frame.</summary>
public sealed class CloudAnalitics : Component
{
    protected override void OnFirstFrame() => World.LogAnalytics("EventTrainingLevel");
}
