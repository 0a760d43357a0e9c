/*
 * Shows a confirmation panel and records which of its two buttons was pressed last. The handlers
 * are attached while the component is active; either one stores the answer and hides the panel.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Shop;

/// <summary>A panel with a confirm and a cancel button that remembers the last answer. No purchase waits for it.</summary>
public sealed class ConfirmPurchase : Component
{
    public Entity? _panelConfirm;
    public Button? _buttonConfirm;
    public Button? _buttonCansel;
    public bool _IsConfirm;

    public Entity? PanelConfirm => _panelConfirm;
    public bool IsConfirm => _IsConfirm;

    protected override void OnFirstFrame() => _IsConfirm = false;

    protected override void OnActivated()
    {
        _buttonConfirm?.AddHandler(ConfirmatedPurchase);
        _buttonCansel?.AddHandler(AbortedPurchase);
    }

    /// <summary>
    /// Mirrors OnActivated, so that repeated activation does not pile up handlers on the buttons.
    /// </summary>
    protected override void OnDeactivated()
    {
        _buttonConfirm?.RemoveHandler(ConfirmatedPurchase);
        _buttonCansel?.RemoveHandler(AbortedPurchase);
    }

    public void ConfirmatedPurchase()
    {
        _IsConfirm = true;
        _panelConfirm?.SetActive(false);
    }

    public void AbortedPurchase()
    {
        _IsConfirm = false;
        _panelConfirm?.SetActive(false);
    }

    /// <summary>
    /// Leaves the stored answer as it was, so IsConfirm still gives the previous one until a button
    /// is pressed.
    /// </summary>
    public void ShowerConfirmPanel() => _panelConfirm?.SetActive(true);
}
