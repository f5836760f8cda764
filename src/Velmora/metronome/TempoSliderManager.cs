/*
 * Switches the tempo slider, its background colour and its buttons together through the IsActive
 * property. OnEnable sets the state from the game manager, and the RiffModel event then keeps it
 * current until OnDisable.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Metronome;

/// <summary>Locks the tempo slider while the backing track plays: the track has its own tempo.</summary>
public class TempoSliderManager : Component
{
    public static readonly Color fillDisableColor = new(1f, 1f, 1f, 0.3f);

    public MetronomeSlider? slider;
    public SpriteRenderer? background;
    public List<GameObject> buttons = new();
    bool isActive = true;
    Color backgroundColor = Color.white;
    RiffModel.UpdateModel? backMusicHandler;

    public bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            if (slider is not null) slider.interactable = value;
            // The dimmed colour is worked out from the stored one each time, so repeated locking
            // never fades it further.
            if (background is not null) background.color = value ? backgroundColor : fillDisableColor * backgroundColor;
            for (int i = 0; i < buttons.Count; i++) buttons[i].SetActive(value);
        }
    }

    protected override void Awake()
    {
        slider ??= GetComponent<MetronomeSlider>();
        background ??= transform.Find("Background")?.gameObject.GetComponent<SpriteRenderer>();
        // Must be read before IsActive first dims the background, since unlocking restores this
        // colour.
        if (background is not null) backgroundColor = background.color;
        // A list filled in beforehand wins; otherwise the direct children that carry a button are
        // taken.
        if (buttons.Count == 0)
            for (int i = 0; i < transform.childCount; i++)
                if (transform.GetChild(i).gameObject.GetComponent<UIBaseButton>() is not null) buttons.Add(transform.GetChild(i).gameObject);
    }

    protected override void OnEnable()
    {
        RiffModel.OnIsBackMusicChange += backMusicHandler ??= BackgroundMusicChange;
        // With no game manager the comparison is against null, which leaves the slider unlocked.
        IsActive = GameManager.Existing?.RiffModel.IsBackMusicOn != true;
    }

    protected override void OnDisable() => RiffModel.OnIsBackMusicChange -= backMusicHandler;

    public void BackgroundMusicChange(bool isOn) => IsActive = !isOn;
}
