using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Shop;

/// <summary>A figure in the shop that cheers when it appears.</summary>
public sealed class UIShopBay : Component
{
    protected override void OnActivated() => GetComponent<Animator>()?.Play("victory");
}
