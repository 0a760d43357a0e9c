using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Features.CustomLevels;

/// <summary>
/// The level map's two tabs: the campaign's regions, or the Custom page of the player's own level
/// files. The map opens on the campaign, unless the player comes back from a custom battle.
/// </summary>
public sealed class MapTabs : Component
{
    public Entity Campaign = null!;
    public CustomLevelPage Custom = null!;
    /// <summary>The campaign's own controls (its page arrows), put away while the Custom page shows.</summary>
    public readonly List<Entity> CampaignControls = new();
    public Button CampaignTab = null!, CustomTab = null!;

    // The open tab wears the banner's face, as if part of it; the other is a button like every other.
    private const string ChosenFace = "Ui/panel";

    public bool ShowsCustom => Custom.Entity.ActiveSelf;

    protected override void OnFirstFrame()
    {
        var choice = World.Services.Get<CustomLevelChoice>();
        if (choice?.ReturnToPage is int page)
        {
            choice.ReturnToPage = null;
            ShowCustom(page);
        }
        else ShowCampaign();
    }

    public void ShowCampaign()
    {
        Custom.Entity.SetActive(false);
        Campaign.SetActive(true);
        foreach (var c in CampaignControls) c.SetActive(true);
        Mark(campaign: true);
    }

    public void ShowCustom(int page = 0)
    {
        Campaign.SetActive(false);
        foreach (var c in CampaignControls) c.SetActive(false);
        Custom.Entity.SetActive(true);
        Custom.Refresh(page);
        Mark(campaign: false);
    }

    private void Mark(bool campaign)
    {
        CampaignTab.Entity.GetComponent<Image>()!.OverrideSprite = campaign ? new Sprite(ChosenFace) : null;
        CustomTab.Entity.GetComponent<Image>()!.OverrideSprite = campaign ? null : new Sprite(ChosenFace);
    }
}
