namespace Velmora.Guitar;

/// <summary>
/// The riff state every scene shares: the chosen root, sync and backing-music switches and whether a riff
/// plays. Owned by the app manager for the whole run; nothing of it is stored.
/// </summary>
public class RiffModel
{
    public enum Chords { C = 0, Ch = 1, D = 2, Dh = 3, E = 4, F = 5, Fh = 6, G = 7, Gh = 8, A = 9, Ah = 10, B = 11 }

    public delegate void UpdateModel(bool value);

    /// <summary>Half tones above the open lowest string E, by root.</summary>
    static readonly int[] halfNotes = [8, 9, 10, 11, 0, 1, 2, 3, 4, 5, 6, 7];

    /// <summary>The backing track's own tempo, which riffs and strumming follow while it plays.</summary>
    public const int BACK_MUSIC_TEMPO = 102;

    public static event UpdateModel? OnIsSyncChange;
    public static event UpdateModel? OnIsBackMusicChange;

    Chords currentChord;
    int halfNoteAdd;
    bool isSyncOn;
    bool isBackMusicOn;
    bool isRiffPlaying;
    int lastTempoSetting = BACK_MUSIC_TEMPO;

    public Chords CurrentChord => currentChord;
    public int HalfNoteAdd => halfNoteAdd;

    public bool IsSyncOn
    {
        get => isSyncOn;
        set { isSyncOn = value; OnIsSyncChange?.Invoke(value); }
    }

    /// <summary>
    /// Switching the backing track on keeps the tempo setting aside and plays at the track's tempo;
    /// switching it off after it was on brings the kept tempo back.
    /// </summary>
    public bool IsBackMusicOn
    {
        get => isBackMusicOn;
        set
        {
            Settings? settings = Settings.Instance;
            if (value && settings is not null)
            {
                lastTempoSetting = settings.GetIntValue(Settings.SettingsValuesNames.Tempo);
                settings.SetValue(Settings.SettingsValuesNames.Tempo, BACK_MUSIC_TEMPO);
            }
            else if (!value && isBackMusicOn && settings is not null)
            {
                settings.SetValue(Settings.SettingsValuesNames.Tempo, lastTempoSetting);
            }
            isBackMusicOn = value;
            OnIsBackMusicChange?.Invoke(value);
        }
    }

    public bool IsRiffPlaying
    {
        get => isRiffPlaying;
        set => isRiffPlaying = value;
    }

    public void SetChord(Chords chord)
    {
        currentChord = chord;
        int i = (int)chord;
        if (i >= 0 && i < halfNotes.Length) halfNoteAdd = halfNotes[i];
    }
}
