using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>The name of the riff pad in question: the one the keyboard's ring is on, else the one playing, else none.</summary>
public sealed class RiffNameLabel : Component
{
    public const string NAME = "RiffName";

    TextRenderer? text;
    UIRiffButton[] pads = [];

    protected override void Start()
    {
        text = GetComponent<TextRenderer>();
        pads = transform.parent?.gameObject.GetComponentsInChildren<UIRiffButton>(true) ?? [];
    }

    protected override void Update()
    {
        if (text is null) return;
        string shown = "";
        if (FocusRing.Instance?.Focused?.gameObject.GetComponent<UIRiffButton>() is UIRiffButton ringed) shown = ringed.title;
        else
            for (int i = 0; i < pads.Length; i++)
                if (IsAlive(pads[i]) && pads[i].state == UIBaseButton.BUTTON_STATE.ENABLE) { shown = pads[i].title; break; }
        if (text.text != shown) text.text = shown;
    }
}
