using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Progress;

/// <summary>The scene change the map's buttons are bound to, each with its scene name.</summary>
public sealed class ButtonManager : Component
{
    public void LoadLevel(string nameLevel) => World.Scenes.Load(nameLevel);
}
