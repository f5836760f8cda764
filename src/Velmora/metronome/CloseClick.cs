/*
 * Passes a click on this object's button to the metronome controller found among its parents.
 * ButtonClicked is raised for the whole UIBaseButton type, so the handler compares the sender's
 * object with its own and ignores other buttons.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Metronome;

/// <summary>Closes the metronome panel when its close button is clicked.</summary>
public class CloseClick : Component
{
    MetronomGUIController? controller;
    EventHandler? handler;

    protected override void Awake() => controller = gameObject.GetComponentInParent<MetronomGUIController>();

    protected override void OnEnable() => UIBaseButton.ButtonClicked += handler ??= CloseClickHandler;

    protected override void OnDisable() => UIBaseButton.ButtonClicked -= handler;

    void CloseClickHandler(object? sender, EventArgs e)
    {
        if (sender is UIBaseButton button && button.gameObject == gameObject) controller?.CloseClick(sender, e);
    }
}
