using Velmora.Platform;

namespace Velmora.Metronome;

/// <summary>Hands the on/off icon's long press, pan and release to its controller.</summary>
public class MetOFF_LongPressScript : Component, VelmoraGUI.IKeyControl
{
    MetronomGUIController? controller;
    LongPressGesture? longPress;
    PanGesture? pan;
    ReleaseGesture? release;
    EventHandler? longPressHandler, panHandler, releaseHandler;

    protected override void Awake()
    {
        controller = gameObject.GetComponentInParent<MetronomGUIController>();
        longPress = GetComponent<LongPressGesture>();
        pan = GetComponent<PanGesture>();
        release = GetComponent<ReleaseGesture>();
    }

    protected override void OnEnable()
    {
        // The delegate is created once and kept in a field, so OnDisable can remove the one that
        // was added.
        if (longPress is not null) longPress.LongPressed += longPressHandler ??= (s, e) => controller?.MetOFFLongPressed(longPress);
        if (pan is not null) pan.Panned += panHandler ??= (s, e) => controller?.MetOFFPanned(pan);
        if (release is not null) release.Released += releaseHandler ??= (s, e) => controller?.MetOFFReleased(release);
    }

    protected override void OnDisable()
    {
        if (longPress is not null) longPress.LongPressed -= longPressHandler;
        if (pan is not null) pan.Panned -= panHandler;
        if (release is not null) release.Released -= releaseHandler;
    }
}
