using System.Globalization;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// A riff toggle named "RiffButton_" and its riff's number; tapping it starts the riff, tapping it
/// again stops it. Its label is the number key that toggles it, not the riff's number. It is lit in <see cref="activeColor"/> while its riff is chosen.
/// </summary>
public class UIRiffButton : UIRiffToggle
{
    public const string NAME_PREFIX = "RiffButton_";
    public const string LABEL_PATH = "LabelText/Canvas/Text";

    public delegate void RiffClickAction(int id);

    public static event RiffClickAction? OnClicked;

    public int id;
    /// <summary>The riff's name, shown beside the toggles while the pad is chosen or ringed.</summary>
    public string title = "";
    public Color activeColor = new(0.98f, 0.72f, 0.32f, 1f);

    public int Id => id;

    protected override void Awake()
    {
        base.Awake();
        string name = gameObject.name;
        if (name.Length <= NAME_PREFIX.Length || !int.TryParse(name.AsSpan(NAME_PREFIX.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out id))
        {
            Log.Warning("Riff button \"" + name + "\" has no riff number after its " + NAME_PREFIX.Length + "-character prefix");
            id = 0;
        }
    }

    /// <summary>Labels the toggle with the number key that toggles it; none for 0.</summary>
    public void ShowKey(int key)
    {
        if (transform.Find(LABEL_PATH)?.GetComponent<TextRenderer>() is { } label) label.text = key > 0 ? key.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The press has flipped the state already; listeners see the new one.</summary>
    public override void ButtonClick()
    {
        base.ButtonClick();
        OnClicked?.Invoke(id);
        ResetColor();
    }

    public void ResetColor()
    {
        if (SpriteRenderer is not { } sr) return;
        Color c = _currentState == BUTTON_STATE.ENABLE ? activeColor : Color.white;
        c.a = sr.color.a;
        sr.color = c;
    }
}
