using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Presentation;

/// <summary>Bobs its entity up and down around where the scene put it, to draw the eye.</summary>
public sealed class Bobbing : Component
{
    public float Height = 8f;
    public float Period = 1.2f;

    private Vector3 _home;

    protected override void OnActivated() => _home = Entity.LocalPosition;

    protected override void OnFrameStep()
    {
        float phase = (float)(World.Time % Period / Period);
        Entity.LocalPosition = _home + new Vector3(0, Height * GameMath.Sin(phase * 2 * MathF.PI), 0);
    }
}
