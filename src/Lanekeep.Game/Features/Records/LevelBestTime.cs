using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Features.Records;

/// <summary>A level map node's best winning time ("Best 2:05"), from the records; empty until the level is won.</summary>
public sealed class LevelBestTime : Component
{
    public int Level;

    protected override void OnActivated()
    {
        if (GetComponent<TextLabel>() is not { } label) return;
        var best = World.Services.Get<BattleRecords>()?.BestSeconds(Level);
        label.Text = best is double s ? "Best " + BattleRecords.TimeText(s) : "";
        if (GetComponent<Image>() is { } back) back.Enabled = best is not null;
    }
}
