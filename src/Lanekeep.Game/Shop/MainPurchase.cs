using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Shop;

/// <summary>
/// The four race tabs of the shop. Opening a race shows its list and frames its tab; whenever the
/// tabs become active the Human tab is clicked once, so the Human list is what the player sees first.
/// </summary>
public sealed class MainPurchase : Component
{
    public Button? _purshMainDwarf;
    public Button? _purshMainElf;
    public Button? _purshMainOrc;
    public Button? _purshMainHuman;

    public Entity? _scrollViewDwarf;
    public Entity? _scrollViewElf;
    public Entity? _scrollViewOrc;
    public Entity? _scrollViewHuman;

    public Entity? _imageDwarfStroke;
    public Entity? _imageElfStroke;
    public Entity? _imageHumanStroke;
    public Entity? _imageOrcStroke;

    protected override void OnFirstFrame() => _imageHumanStroke?.SetActive(true);

    protected override void OnActivated()
    {
        _purshMainDwarf?.AddHandler(OpeningContentDwarfs);
        _purshMainElf?.AddHandler(OpeningContentElfs);
        _purshMainHuman?.AddHandler(OpeningContentHumans);
        _purshMainOrc?.AddHandler(OpeningContentOrcs);
        _purshMainHuman?.Click();
    }

    protected override void OnDeactivated()
    {
        _purshMainDwarf?.RemoveHandler(OpeningContentDwarfs);
        _purshMainElf?.RemoveHandler(OpeningContentElfs);
        _purshMainHuman?.RemoveHandler(OpeningContentHumans);
        _purshMainOrc?.RemoveHandler(OpeningContentOrcs);
    }

    public void OpeningContentDwarfs() => Open(_scrollViewDwarf, _imageDwarfStroke);
    public void OpeningContentElfs() => Open(_scrollViewElf, _imageElfStroke);
    public void OpeningContentHumans() => Open(_scrollViewHuman, _imageHumanStroke);
    public void OpeningContentOrcs() => Open(_scrollViewOrc, _imageOrcStroke);

    private void Open(Entity? list, Entity? frame)
    {
        list?.SetActive(true);
        Frame(frame, true);
        foreach (var other in new[] { _imageDwarfStroke, _imageElfStroke, _imageHumanStroke, _imageOrcStroke })
            if (other != frame) Frame(other, false);
        foreach (var other in new[] { _scrollViewDwarf, _scrollViewElf, _scrollViewOrc, _scrollViewHuman })
            if (other != list) other?.SetActive(false);
    }

    /// <summary>A tab's selection frame, and the outline on the frame's parent.</summary>
    private static void Frame(Entity? frame, bool on)
    {
        if (frame is null) return;
        frame.SetActive(on);
        if (frame.Parent?.GetComponent<Outline>() is { } outline) outline.Enabled = on;
    }
}
