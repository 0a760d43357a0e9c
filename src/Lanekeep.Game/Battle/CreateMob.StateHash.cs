using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Game.Battle;

public partial class CreateMob : IHashedState
{
    /// <summary>A unit's health and attack belong in the world's state hash (its place is in the transform).</summary>
    public void AddState(ref StateHash hash)
    {
        hash.Add(_health);
        hash.Add(_attack);
    }
}
