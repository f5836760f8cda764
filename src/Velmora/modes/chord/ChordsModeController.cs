using System.Collections;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// Plays the guitar's strings at the frets of the active chord, in the chord and riff scenes: a string of
/// the chord (touches, strumming), a string of the chord's fingering (picking), a note by half tones above
/// the lowest string (riffs) and a muted strum. Every played note is announced through <see cref="OnPlayString"/>.
/// </summary>
public sealed class ChordsModeController : Component
{
    public delegate void PlayStringAction(Vector3 touchPos, FretTouchResult fret);

    public const int CHORD_STRINGS = 6;
    const float STRUM_STEP = 0.02f;
    const float SUPPRESS_AFTER = 0.1f;
    const int MAX_FRET = 24;
    const int HALF_TONES_PER_STRING = 5;
    const int LOWEST_STRING = 3;

    /// <summary>Raised for every note the controller plays, before the sound starts; the record is reused.</summary>
    public static event PlayStringAction? OnPlayString;

    static readonly float[] strumWaits = MakeStrumWaits();

    public FretTouchResult[] fretResultArray = new FretTouchResult[CHORD_STRINGS];
    public FretTouchResult[] fingeringResultArray = new FretTouchResult[CHORD_STRINGS];
    public int riffFretRange = 5;

    FretTouchResult fretResult = new();
    FretTouchResult fretEmptyString = new();
    GuitarString[] strings = [];
    Vector3[] stringsTouchPos = [];
    ChordsManager? chordsManager;
    GuitarAudioManager? guitarAudioManager;
    ChordModeGUIManager? chordModeGuiManager;
    GameObject? fretNameInfo;
    FretNameRiffInfo? spawnedFretNameInfo;
    bool vibrationsEnabled, soundNamesEnabled;
    GuitarModel? guitarModel;
    float guitarScaleX = 1f, guitarPosX;
    Vector2 tmpTouch;
    bool setUpDone;

    PlayStringAction? spawnHandler, vibrateHandler;
    Settings.SettingsChange? settingsHandler;
    ChordsManager.ChordChangeAction? chordHandler;
    ChordsManager.ShowUIMessageAction? messageHandler;

    public GuitarString[] Strings => strings;
    public Vector3[] StringsTouchPos => stringsTouchPos;
    public bool IsSetUp => setUpDone;
    public Vector2 LastNotePosition => tmpTouch;
    public FretNameRiffInfo? SpawnedFretNameInfo => spawnedFretNameInfo;
    public bool SoundNamesEnabled => soundNamesEnabled;
    public bool VibrationsEnabled => vibrationsEnabled;

    /// <summary>Forgets every listener; for tests that boot the application more than once.</summary>
    internal static void ResetStatics() => OnPlayString = null;

    static float[] MakeStrumWaits()
    {
        var waits = new float[CHORD_STRINGS];
        for (int i = 0; i < waits.Length; i++) waits[i] = i * STRUM_STEP;
        return waits;
    }

    protected override void Awake()
    {
        for (int i = 0; i < CHORD_STRINGS; i++)
        {
            fretResultArray[i] = new FretTouchResult(i, 0);
            fingeringResultArray[i] = new FretTouchResult(i, 0);
        }
        fretEmptyString = new FretTouchResult(0, Chord.EMPTY_STRING);
        fretResult = new FretTouchResult();
        GameManager? manager = GameManager.Instance;
        chordsManager = manager?.ChordsManager ?? ChordsManager.Instance;
        guitarAudioManager = SoloModeStringsTouch.FindGuitarAudioManager();
        chordModeGuiManager = FindObjectOfType<ChordModeGUIManager>();
        tmpTouch = Vector2.zero;
    }

    protected override void Start()
    {
        guitarModel = FindObjectOfType<GuitarModel>();
        fretNameInfo = guitarModel?.fretNameRiffInfo;
        StartCoroutine(SetUpRoutine());
    }

    /// <summary>A frame later, so the solo-mode strings object has set its strings up.</summary>
    IEnumerator SetUpRoutine()
    {
        yield return null;
        SetUp();
    }

    /// <summary>Takes the strings and the chord; runs once (also when called before the routine gets to it).</summary>
    public void SetUp()
    {
        if (setUpDone) return;
        setUpDone = true;
        for (int i = 0; i < CHORD_STRINGS; i++)
        {
            fretResultArray[i].StringIndex = i;
            fretResultArray[i].FretIndex = 0;
            fingeringResultArray[i].StringIndex = i;
            fingeringResultArray[i].FretIndex = 0;
        }
        SoloModeStringsTouch? solo = FindObjectOfType<SoloModeStringsTouch>();
        if (solo is not null)
        {
            solo.SetUp();
            strings = solo.strings;
            Transform? master = solo.transform.parent?.parent;
            if (master is not null)
            {
                guitarScaleX = master.localScale.x;
                guitarPosX = master.localPosition.x;
            }
        }
        stringsTouchPos = new Vector3[strings.Length];
        for (int i = 0; i < strings.Length; i++)
        {
            List<Vector3> points = strings[i].Points;
            stringsTouchPos[i] = points.Count > 0 ? points[points.Count / 2] : strings[i].startPosition;
        }
        UpdateChord();
        guitarAudioManager?.InitBackgroundAudioSource();
    }

    protected override void OnEnable()
    {
        RefreshSettings();
        Settings.OnSettingsChange += settingsHandler ??= RefreshSettings;
        ChordsManager.OnActiveChordChange += chordHandler ??= UpdateChord;
        ChordsManager.OnShowUIMessage += messageHandler ??= SpawnMessageInfo;
    }

    protected override void OnDisable()
    {
        mutedStrumSuppressPending = false;
        mutedStrumNext = mutedStrumStrings;
        Settings.OnSettingsChange -= settingsHandler;
        ChordsManager.OnActiveChordChange -= chordHandler;
        ChordsManager.OnShowUIMessage -= messageHandler;
        OnPlayString -= spawnHandler;
        OnPlayString -= vibrateHandler;
    }

    /// <summary>Note names and vibration follow the settings; each handler is attached at most once.</summary>
    public void RefreshSettings()
    {
        Settings? settings = Settings.Instance;
        vibrationsEnabled = settings?.GetBoolValue(Settings.SettingsValuesNames.Vibrations) ?? false;
        soundNamesEnabled = settings?.GetBoolValue(Settings.SettingsValuesNames.FretSoundNames) ?? true;
        OnPlayString -= spawnHandler ??= SpawnFretInfo;
        if (soundNamesEnabled) OnPlayString += spawnHandler;
        OnPlayString -= vibrateHandler ??= VibrateDevice;
        if (vibrationsEnabled) OnPlayString += vibrateHandler;
    }

    /// <summary>The fret of the root a riff player holds its chord at; -1 where no root is held (the chord screen).</summary>
    int rootChordFret = -1;

    /// <summary>
    /// With no chord of the library active, the strings hold the minor chord of a root on the lowest string at
    /// <paramref name="rootFret"/>, as the riff player's backing's first chord: root, fifth, octave and minor tenth.
    /// </summary>
    public void HoldRootChord(int rootFret)
    {
        rootChordFret = Math.Clamp(rootFret, 0, MAX_FRET - 2);
        UpdateChord();
    }

    /// <summary>Both tables from the active chord; with no chord the held root's chord, else every string open.</summary>
    public void UpdateChord()
    {
        Chord? chord = (chordsManager ?? ChordsManager.Instance)?.ActiveChord;
        if (chord is null && rootChordFret >= 0)
        {
            // G, D, A, E from the top; the roles of strings the bass lacks play its root.
            int r = rootChordFret;
            for (int s = 0; s < CHORD_STRINGS; s++)
            {
                fretResultArray[s].StringIndex = s;
                fretResultArray[s].FretIndex = s == 0 || s == 3 ? r : s < 3 ? r + 2 : Chord.EMPTY_STRING;
                CopyEntry(s, Math.Min(s, 3));
            }
            return;
        }
        if (chord is null)
        {
            for (int s = 0; s < CHORD_STRINGS; s++)
            {
                fretResultArray[s].FretIndex = Chord.EMPTY_STRING;
                fingeringResultArray[s].StringIndex = s;
                fingeringResultArray[s].FretIndex = Chord.EMPTY_STRING;
            }
            // The bass roles of strings the instrument lacks sound its lowest open string, the open strings' root.
            int lowest = Math.Min(strings.Length, CHORD_STRINGS) - 1;
            if (lowest >= 0)
                for (int role = lowest + 1; role < CHORD_STRINGS; role++) CopyEntry(role, lowest);
            return;
        }
        int[] positions = chord.FretPositions;
        for (int s = 0; s < CHORD_STRINGS; s++)
        {
            fretResultArray[s].StringIndex = s;
            fretResultArray[s].FretIndex = positions[CHORD_STRINGS - 1 - s];
            CopyEntry(s, s);
        }

        // The top picking roles move below a muted top string.
        int a = 2;
        for (int j = 2; j >= 0; j--)
        {
            if (fingeringResultArray[j].FretIndex != Chord.INACTIVE_STRING) continue;
            a = j + 3;
            CopyEntry(2, j + 3);
            CopyEntry(1, j + 2);
            CopyEntry(0, j + 1);
            break;
        }

        // The bass roles move onto the sounding strings next to the chord's muted low strings.
        int lowestInactive = -1;
        for (int s = 3; s <= 5; s++)
        {
            if (fretResultArray[s].FretIndex != Chord.INACTIVE_STRING) continue;
            lowestInactive = s;
            break;
        }
        switch (lowestInactive)
        {
            case 3:
                CopyEntry(5, 2);
                CopyEntry(4, 2);
                break;
            case 4:
                CopyEntry(5, 3);
                CopyEntry(4, 3);
                break;
            case 5:
                CopyEntry(5, 4);
                if (a == 2) CopyEntry(4, 3);
                break;
            default:
                if (a >= 4) CopyEntry(4, 5);
                break;
        }
    }

    void CopyEntry(int role, int entry)
    {
        fingeringResultArray[role].StringIndex = fretResultArray[entry].StringIndex;
        fingeringResultArray[role].FretIndex = fretResultArray[entry].FretIndex;
    }

    bool Playable(int stringID) => stringID >= 0 && stringID < stringsTouchPos.Length && stringID < strings.Length && stringID < CHORD_STRINGS;

    /// <summary>Plays the string at its chord fret, struck at its middle.</summary>
    public void PlayString(int stringID, bool playInactiveString)
    {
        if (!Playable(stringID)) return;
        Vector3 p = stringsTouchPos[stringID];
        PlayAt(stringID, p, playInactiveString, true);
    }

    /// <summary>Plays the string at its chord fret, struck at the touch; a muted string sounds open when asked.</summary>
    public void PlayString(int stringID, Vector2 touchPosition, bool playInactiveString, bool press)
    {
        if (!Playable(stringID)) return;
        PlayAt(stringID, new Vector3(touchPosition.x, touchPosition.y, 0f), playInactiveString, press);
    }

    void PlayAt(int stringID, Vector3 position, bool playInactiveString, bool press)
    {
        FretTouchResult e = fretResultArray[stringID];
        if (e.FretIndex < 0)
        {
            if (!playInactiveString) return;
            fretEmptyString.StringIndex = stringID;
            fretEmptyString.FretIndex = Chord.EMPTY_STRING;
            e = fretEmptyString;
        }
        OnPlayString?.Invoke(position, e);
        guitarAudioManager?.Play(e);
        strings[stringID].ChordModeTouch(position, press);
    }

    /// <summary>
    /// Plays a picking role of the chord's fingering; an unused role sounds its own string open. The bass
    /// roles 4 and 5 land on strings the bass has, so they play although the bass has only four strings.
    /// </summary>
    public void PlayStringFingering(int stringID)
    {
        if (stringID < 0 || stringID >= CHORD_STRINGS) return;
        FretTouchResult e = fingeringResultArray[stringID];
        int target = e.StringIndex;
        if (e.FretIndex < 0)
        {
            fretEmptyString.StringIndex = stringID;
            fretEmptyString.FretIndex = Chord.EMPTY_STRING;
            e = fretEmptyString;
            target = stringID;
        }
        if (!Playable(target)) return;
        Vector3 at = stringsTouchPos[target];
        OnPlayString?.Invoke(at, e);
        guitarAudioManager?.Play(e);
        strings[target].ChordModeTouch(at, true);
    }

    /// <summary>A note <paramref name="halfTone"/> half tones above the open lowest string, in the hand position from fret <paramref name="halfNoteAdd"/>.</summary>
    public void PlayNote(int halfTone, int halfNoteAdd, float velocity = 1f) => PlayNote(halfTone, halfNoteAdd, -1f, velocity);

    /// <summary>As <see cref="PlayNote(int, int, float)"/>, faded out after <paramref name="soundLength"/> seconds.</summary>
    public void PlayAndStopNote(int halfTone, int halfNoteAdd, float soundLength, float velocity = 1f) =>
        PlayNote(halfTone, halfNoteAdd, MathF.Max(0f, soundLength), velocity);

    void PlayNote(int halfTone, int halfNoteAdd, float soundLength, float velocity)
    {
        // The lowest string that reaches the note; above the top string's last fret the last note plays again.
        for (int s = LOWEST_STRING; s >= 0; s--)
        {
            int f = halfTone - HALF_TONES_PER_STRING * (LOWEST_STRING - s);
            if (f > MAX_FRET) continue;
            if (f < 0) break;
            fretResult.StringIndex = s;
            fretResult.FretIndex = f;
            break;
        }
        while (fretResult.FretIndex >= halfNoteAdd + riffFretRange && fretResult.StringIndex > 0)
        {
            int s = fretResult.StringIndex - 1;
            int f = halfTone - HALF_TONES_PER_STRING * (LOWEST_STRING - s);
            if (f < 0) break;
            fretResult.StringIndex = s;
            fretResult.FretIndex = f;
        }
        if (soundLength >= 0f) guitarAudioManager?.PlayAndStop(fretResult, soundLength, velocity);
        else guitarAudioManager?.Play(fretResult, velocity);

        int index = fretResult.StringIndex;
        float y = index >= 0 && index < stringsTouchPos.Length ? stringsTouchPos[index].y : 0f;
        float x = guitarPosX + guitarScaleX * FretCentreX(fretResult.FretIndex);
        tmpTouch = new Vector2(x, y);
        OnPlayString?.Invoke(new Vector3(x, y, 0f), fretResult);
        if (index >= 0 && index < strings.Length) strings[index].RiffModeTouch(new Vector3(x, y, 0f));
    }

    /// <summary>Where a fret is pressed along the board, in fretboard units.</summary>
    float FretCentreX(int fret)
    {
        GuitarModel? model = guitarModel ??= FindObjectOfType<GuitarModel>();
        if (model is null) return 0f;
        float[] wires = model.FretsScreenPositionsX;
        if (fret <= 0 || wires.Length == 0) return model.nutPositionX;
        if (fret == 1) return (model.nutPositionX + wires[0]) * 0.5f;
        int f = Math.Min(fret, wires.Length);
        return (wires[f - 2] + wires[f - 1]) * 0.5f;
    }

    public void StopString(int stringID) => guitarAudioManager?.StopString(stringID);

    /// <summary>
    /// True: a quick strum from the top string down, 0.02 s apart, muted 0.1 s after it began (an earlier
    /// strum still waiting is cancelled). False: every string rings again.
    /// </summary>
    public void SuppressStrings(bool value)
    {
        if (!value)
        {
            for (int i = 0; i < strings.Length; i++) strings[i].Suppress(false);
            return;
        }
        StopAllCoroutines();
        // Timed in Update rather than by routines so that a muted strum allocates nothing.
        mutedStrumStart = Time.time;
        mutedStrumStrings = Math.Min(strings.Length, CHORD_STRINGS);
        mutedStrumNext = 0;
        mutedStrumSuppressPending = true;
        StepMutedStrum();
    }

    float mutedStrumStart;
    int mutedStrumStrings, mutedStrumNext;
    bool mutedStrumSuppressPending;

    void StepMutedStrum()
    {
        while (mutedStrumNext < mutedStrumStrings && (mutedStrumNext == 0 || Time.time >= mutedStrumStart + strumWaits[mutedStrumNext]))
            PlayString(mutedStrumNext++, true);
        if (!mutedStrumSuppressPending || Time.time < mutedStrumStart + SUPPRESS_AFTER) return;
        mutedStrumSuppressPending = false;
        for (int i = 0; i < strings.Length; i++) strings[i].Suppress(true);
    }

    protected override void Update()
    {
        if (mutedStrumSuppressPending || mutedStrumNext < mutedStrumStrings) StepMutedStrum();
    }

    public void PlayRandomStrummingEffect() => guitarAudioManager?.PlayRandomStrummingEffect();

    public void PlayBackgroundMusic(bool isOn) => guitarAudioManager?.PlayBackgroundMusic(isOn);

    public void SpawnMessageInfo(string message)
    {
        if (!IsAlive(chordModeGuiManager)) chordModeGuiManager = FindObjectOfType<ChordModeGUIManager>();
        chordModeGuiManager?.SpawnMessageInfo(message);
    }

    public void SpawnFretInfo(Vector3 position, FretTouchResult fret)
    {
        if (fretNameInfo is null) return;
        GameObject hint = ObjectPool.Spawn(fretNameInfo, null, new Vector3(position.x, position.y, fretNameInfo.transform.localPosition.z));
        spawnedFretNameInfo = hint.GetComponent<FretNameRiffInfo>();
        spawnedFretNameInfo?.Init(fret);
    }

    public void VibrateDevice(Vector3 position, FretTouchResult fret) => Handheld.Vibrate();
}
