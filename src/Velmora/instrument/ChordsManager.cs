using Velmora.Platform;
using Velmora.Utils;
using Velmora.Utils.Localization;

namespace Velmora.Guitar;

/// <summary>
/// The chord library read from "Xml/ChordDefs", the player's list of at most twelve chords and the active
/// chord, stored under "UserChordsData" after every change.
/// </summary>
/// <remarks>
/// The app manager makes one when it is first asked for (<c>new ChordsManager()</c>, then <see cref="LoadChordsFromXml"/>)
/// and keeps it for the whole run; <see cref="Instance"/> points at the latest one loaded.
/// </remarks>
public class ChordsManager
{
    public delegate void ChordChangeAction();
    public delegate void ShowUIMessageAction(string message);

    public const string CHORD_DEFS_PATH = "Xml/ChordDefs";
    public const string STORE_KEY = "UserChordsData";
    public const int CHORDS_MAX_COUNT = 12;

    public const string MESSAGE_DUPLICATED = "Chord duplicated";
    public const string MESSAGE_MAX = "Chord max";
    public const string MESSAGE_MIN = "Chord min";
    public const string MESSAGE_TRY_DELETE = "Chord try delete";

    public static readonly string[] DEFAULT_CHORDS_LIST = ["G;7;1", "F;;1", "C;;1", "E;7;1", "D;m;1", "A;m;1"];

    /// <summary>The active chord changed.</summary>
    public static event ChordChangeAction? OnActiveChordChange;
    /// <summary>The chord highlighted in the library browser changed while no user chord is active.</summary>
    public static event ChordChangeAction? OnLibaryChordChange;
    /// <summary>A message for the player, already localized.</summary>
    public static event ShowUIMessageAction? OnShowUIMessage;

    /// <summary>The library most recently loaded by the app manager.</summary>
    public static ChordsManager? Instance { get; private set; }

    readonly Dictionary<string, Chord> chordsDictionary = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<string, Chord>> chordsKeyNotesDictionaries = new(StringComparer.Ordinal);
    // The browser lists roots and chords in file order; these keep it explicitly.
    readonly List<string> keyNotesOrder = new();
    readonly Dictionary<string, List<Chord>> chordsByKeyNoteOrdered = new(StringComparer.Ordinal);
    ChordsContainer? chordsContainer;
    List<Chord> userChords = new();
    Chord? activeChord;
    Chord? libraryChord;

    ChordsPanel.LibaryChordChangeAction? panelChoiceHandler;

    public List<Chord> UserChords => userChords;

    public Chord? ActiveChord
    {
        get => activeChord;
        set
        {
            activeChord = value;
            SaveUserChords();
            OnActiveChordChange?.Invoke();
        }
    }

    public Chord? ActiveLibaryChord => libraryChord ?? activeChord;

    /// <summary>Every chord of the library by id.</summary>
    public IReadOnlyDictionary<string, Chord> ChordsDictionary => chordsDictionary;

    /// <summary>Reads the chord definitions, then the player's chords. A missing or broken file leaves an empty library.</summary>
    public void LoadChordsFromXml()
    {
        try
        {
            chordsContainer = SerializationExtensions.XmlDeserializeFromFile<ChordsContainer>(CHORD_DEFS_PATH);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Chord definitions \"" + CHORD_DEFS_PATH + "\" could not be read: " + e.Message);
            chordsContainer = null;
        }
        BuildLibrary(chordsContainer?.chordXmlDataArray);
        if (chordsContainer is not null && chordsDictionary.Count == 0)
            Log.Error("Chord definitions \"" + CHORD_DEFS_PATH + "\" hold no chords: expected ChordXmlData elements inside ChordXmlDataArray.");
        chordsContainer = null;
        Instance = this;
        ChordsPanel.OnLibaryChordChange += panelChoiceHandler ??= OnPanelChoice;
        LoadUserChords();
    }

    /// <summary>Adds the definitions in order; a repeated id is dropped with a warning.</summary>
    internal void BuildLibrary(ChordXmlData[]? definitions)
    {
        if (definitions is null) return;
        for (int i = 0; i < definitions.Length; i++)
        {
            if (definitions[i] is null) continue;
            var chord = new Chord(definitions[i]);
            string id = chord.Id;
            if (chordsDictionary.ContainsKey(id))
            {
                Log.Warning("Double Chord Data in xml id:" + id);
                continue;
            }
            chordsDictionary.Add(id, chord);
            if (!chordsKeyNotesDictionaries.TryGetValue(chord.Keynote, out Dictionary<string, Chord>? byId))
            {
                byId = new Dictionary<string, Chord>(StringComparer.Ordinal);
                chordsKeyNotesDictionaries.Add(chord.Keynote, byId);
                keyNotesOrder.Add(chord.Keynote);
                chordsByKeyNoteOrdered.Add(chord.Keynote, new List<Chord>());
            }
            byId.Add(id, chord);
            chordsByKeyNoteOrdered[chord.Keynote].Add(chord);
        }
    }

    /// <summary>The library chord of that id, or null.</summary>
    public Chord? GetChord(string id) => chordsDictionary.TryGetValue(id, out Chord? c) ? c : null;

    /// <summary>The library chords of one root, in file order; empty for an unknown root.</summary>
    public IReadOnlyList<Chord> GetChords(string keynote) =>
        chordsByKeyNoteOrdered.TryGetValue(keynote, out List<Chord>? list) ? list : Array.Empty<Chord>();

    /// <summary>Every root note, in the order of its first appearance in the file.</summary>
    public string[] GetKeyNotesArray() => keyNotesOrder.ToArray();

    /// <summary>The name of every chord of the root, in file order, once per variant; empty for an unknown root.</summary>
    public string[] GetChordNamesArray(string keynote)
    {
        IReadOnlyList<Chord> chords = GetChords(keynote);
        var names = new string[chords.Count];
        for (int i = 0; i < names.Length; i++) names[i] = chords[i].Name;
        return names;
    }

    /// <summary>Appends the first variant of the chord; false with a message when it is already listed or the list is full.</summary>
    public bool TryAddUserChord(string keyNote, string name)
    {
        Chord? chord = GetChord(keyNote + ";" + name + ";1");
        if (chord is null) return false;
        if (userChords.Contains(chord))
        {
            ShowMessage(MESSAGE_DUPLICATED);
            return false;
        }
        if (userChords.Count >= CHORDS_MAX_COUNT)
        {
            ShowMessage(MESSAGE_MAX);
            return false;
        }
        userChords.Add(chord);
        SaveUserChords();
        return true;
    }

    /// <summary>
    /// Removes the chord and clears the selection. The last chord is never removed: a message is shown and
    /// the result is true so the caller clears its selection. False when the chord was not listed.
    /// </summary>
    public bool RemoveUserChord(Chord? chord)
    {
        if (userChords.Count < 2)
        {
            ShowMessage(MESSAGE_MIN);
            return true;
        }
        if (chord is null || !userChords.Remove(chord)) return false;
        activeChord = null;
        SaveUserChords();
        return true;
    }

    public void FailRemoveUserChord() => ShowMessage(MESSAGE_TRY_DELETE);

    /// <summary>The chords panel's library selection: highlights that library chord if it exists.</summary>
    public void ChordsPanel_OnLibaryChordChange(string keyNote, string chordName, int derivation)
    {
        libraryChord = GetChord(keyNote + ";" + chordName + ";" + derivation.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (libraryChord is not null && activeChord is null) OnLibaryChordChange?.Invoke();
    }

    void OnPanelChoice(string keyNote, string chordName, string derivation)
    {
        int variant = int.TryParse(derivation, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int d) ? d : 1;
        ChordsPanel_OnLibaryChordChange(keyNote, chordName, variant);
    }

    /// <summary>Writes the list and the active chord under "UserChordsData"; false (and logged) when the store refused it.</summary>
    public bool SaveUserChords()
    {
        var data = new UserChordsData { chordsIdsList = new List<string>(userChords.Count) };
        if (activeChord is not null) data.activeChordId = activeChord.Id;
        for (int i = 0; i < userChords.Count; i++) data.chordsIdsList.Add(userChords[i].Id);
        try
        {
            data.SaveToKeyValueStore(STORE_KEY);
            return true;
        }
        catch (IOException)
        {
            // The store has logged the failed write; the previous document is still there, whole.
            return false;
        }
    }

    /// <summary>The stored list, or the six default chords when nothing usable is stored.</summary>
    public void LoadUserChords()
    {
        UserChordsData? data = SerializationExtensions.LoadFromKeyValueStore<UserChordsData>(STORE_KEY);
        if (data?.chordsIdsList is null || data.chordsIdsList.Count == 0) data = GetDefaultUserData();
        InitLists(data);
    }

    /// <summary>The user list from stored ids; ids the library does not know are skipped.</summary>
    public void InitLists(UserChordsData data)
    {
        userChords = new List<Chord>();
        List<string>? ids = data.chordsIdsList;
        if (ids is not null)
        {
            for (int i = 0; i < ids.Count; i++)
            {
                Chord? chord = ids[i] is null ? null : GetChord(ids[i]);
                if (chord is not null && !userChords.Contains(chord)) userChords.Add(chord);
            }
        }
        activeChord = data.activeChordId is null ? null : GetChord(data.activeChordId);
        if (userChords.Count > CHORDS_MAX_COUNT)
        {
            Log.Warning(STORE_KEY + " holds " + userChords.Count + " chords; only the first " + CHORDS_MAX_COUNT + " are used");
            bool activeWasListed = activeChord is not null && userChords.Contains(activeChord);
            userChords.RemoveRange(CHORDS_MAX_COUNT, userChords.Count - CHORDS_MAX_COUNT);
            if (activeWasListed && !userChords.Contains(activeChord!)) activeChord = null;
        }
    }

    public static UserChordsData GetDefaultUserData() => new() { chordsIdsList = new List<string>(DEFAULT_CHORDS_LIST) };

    /// <summary>Forgets every listener and the instance; for tests that boot the application more than once.</summary>
    internal static void ResetStatics()
    {
        OnActiveChordChange = null;
        OnLibaryChordChange = null;
        OnShowUIMessage = null;
        Instance = null;
        ChordsPanel.ResetStatics();
        ChordsModeController.ResetStatics();
    }

    static void ShowMessage(string resourceId)
    {
        if (OnShowUIMessage is null) return;
        string text = LocalizationManager.Instance.GetStringFromResources(resourceId) ?? resourceId;
        OnShowUIMessage.Invoke(text);
    }
}
