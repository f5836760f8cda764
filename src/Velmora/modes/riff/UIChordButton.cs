/*
 * Turns the button object's name into a chord root on waking, and passes that root to listeners of
 * a static event at each press. Awake has to run first, since the press reports the field it
 * fills.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>A root button named "ChordButton_" and a root's member name (Fh reads F#); the chosen root is lit.</summary>
public class UIChordButton : UIRiffToggle
{
    public const string NAME_PREFIX = "ChordButton_";
    public const string LABEL_PATH = "LabelText/Canvas/Text";

    public delegate void ChordClickAction(RiffModel.Chords chord);

    public static event ChordClickAction? OnClicked;

    public RiffModel.Chords chord;

    public RiffModel.Chords Chord => chord;

    protected override void Awake()
    {
        base.Awake();
        string name = gameObject.name;
        string member = name.Length > NAME_PREFIX.Length ? name[NAME_PREFIX.Length..] : "";
        // TryParse also accepts number text, so a suffix such as 99 would get through without the
        // IsDefined check.
        if (!Enum.TryParse(member, ignoreCase: false, out chord) || !Enum.IsDefined(chord))
        {
            Log.Warning("Chord button \"" + name + "\" names no root after its " + NAME_PREFIX.Length + "-character prefix");
            // A bad name falls back to E in both field and label, so they agree.
            chord = RiffModel.Chords.E;
            member = nameof(RiffModel.Chords.E);
        }
        if (transform.Find(LABEL_PATH)?.GetComponent<TextRenderer>() is { } label) label.text = member.Replace("h", "#");
    }

    public override void ButtonClick()
    {
        base.ButtonClick();
        OnClicked?.Invoke(chord);
    }
}
