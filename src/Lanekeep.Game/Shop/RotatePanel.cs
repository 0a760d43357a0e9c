using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Shop;

/// <summary>Shifts its own panel 180 units along the panel's own up axis at each call.</summary>
public sealed class RotatePanel : Component
{
    public ShowPurchaseDwarf? _showPurchaseDwarf;

    protected override void OnFirstFrame() => _showPurchaseDwarf = FindComponent<ShowPurchaseDwarf>();

    public void Rotated() => Entity.Translate(Vector3.Transform(new Vector3(0, 180, 0), Entity.Rotation));
}
