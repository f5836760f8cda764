/*
 * Turns a long press on an arrow into a repeated slider change in the parent controller, and a
 * release into its end. Type and direction choose the slider and the way it moves; the repeating
 * itself runs in the controller.
 */
using Velmora.Platform;

namespace Velmora.Metronome;

/// <summary>A tempo or volume arrow held down keeps moving its slider until it is let go.</summary>
public class DoubleTap_LongPressScript : Component
{
    public enum SliderValuesTypes { tempo = 0, volume = 1 }

    public enum Directions { down = 0, up = 1 }

    public SliderValuesTypes type;
    public Directions direction;

    MetronomGUIController? controller;
    LongPressGesture? longPress;
    ReleaseGesture? release;
    EventHandler? longPressHandler, releaseHandler;

    protected override void Awake()
    {
        controller = gameObject.GetComponentInParent<MetronomGUIController>();
        longPress = GetComponent<LongPressGesture>();
        release = GetComponent<ReleaseGesture>();
    }

    protected override void OnEnable()
    {
        if (longPress is not null) longPress.LongPressed += longPressHandler ??= (s, e) => controller?.SliderLongPressed(type, direction);
        if (release is not null) release.Released += releaseHandler ??= (s, e) => controller?.SliderReleased();
    }

    protected override void OnDisable()
    {
        if (longPress is not null) longPress.LongPressed -= longPressHandler;
        if (release is not null) release.Released -= releaseHandler;
        // With the release handler removed, letting go can no longer end the hold, so disabling
        // the arrow ends it here.
        controller?.SliderReleased();
    }
}
