/*
 * Checks the chord library, the user's list of at most twelve chords, the active chord and how
 * they are stored. Instance and the events of ChordsManager are static, and the stored data lives
 * in KeyValueStore, so each test starts from reset statics and its own TestHost. Most tests call
 * Loaded, which reads the shipped definitions and then whatever the store holds. Messages for the
 * user are collected in a list, so their text, order and number can be checked.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils.Localization;
using Velmora.Utils;

namespace Velmora.Tests.Instrument;

[Collection("Engine")]
public class ChordsManagerTests : IDisposable
{
    readonly TestHost host = new();
    readonly List<string> messages = new();

    public ChordsManagerTests()
    {
        // Static state outlives a test, so it is reset first and the message handler is added
        // after that.
        ChordsManager.ResetStatics();
        LocalizationManager.ResetInstance();
        ChordsManager.OnShowUIMessage += messages.Add;
    }

    public void Dispose()
    {
        // No test removes the handlers it adds to the static events, so this reset is their only
        // cleanup.
        ChordsManager.ResetStatics();
        host.Dispose();
    }

    static ChordsManager Loaded()
    {
        var manager = new ChordsManager();
        manager.LoadChordsFromXml();
        return manager;
    }

    static string[] Ids(ChordsManager m) => m.UserChords.Select(c => c.Id).ToArray();

    static string? StoredActiveId()
    {
        // The stored text is read directly rather than through a manager, which shows what was
        // really written. A missing element gives null.
        var doc = System.Xml.Linq.XDocument.Parse(KeyValueStore.GetString("UserChordsData"));
        return doc.Root!.Element("activeChordId")?.Value;
    }

    [Fact]
    public void A_first_start_lists_the_six_default_chords_with_none_active_and_stores_nothing()
    {
        ChordsManager manager = Loaded();

        Assert.Equal(ChordsManager.DEFAULT_CHORDS_LIST, Ids(manager));
        Assert.Null(manager.ActiveChord);
        // Falling back to the defaults does not write them; the key stays absent until something
        // changes.
        Assert.False(KeyValueStore.HasKey("UserChordsData"));
        Assert.Same(manager, ChordsManager.Instance);
    }

    [Fact]
    public void The_active_chord_and_the_list_persist_and_load_back()
    {
        ChordsManager manager = Loaded();
        int changes = 0;
        ChordsManager.OnActiveChordChange += () => changes++;
        Assert.True(manager.TryAddUserChord("B", "m"));
        // The six defaults take indexes 0 to 5, so the chord just added is at 6.
        manager.ActiveChord = manager.UserChords[6];

        // Adding a chord to the list does not count as a change of the active chord; only the
        // assignment does.
        Assert.Equal(1, changes);
        Assert.Equal("B;m;1", StoredActiveId());
        // The store is opened again on the same folder, and a second manager then has to find the
        // list and the active chord there.
        KeyValueStore.UseFolder(host.DataFolder);
        ChordsManager again = Loaded();
        Assert.Equal([.. ChordsManager.DEFAULT_CHORDS_LIST, "B;m;1"], Ids(again));
        Assert.Equal("B;m;1", again.ActiveChord!.Id);
    }

    [Fact]
    public void Clearing_the_active_chord_stores_a_document_without_its_id()
    {
        ChordsManager manager = Loaded();
        manager.ActiveChord = manager.UserChords[0];
        manager.ActiveChord = null;

        Assert.Null(StoredActiveId());
        // The element is left out altogether, not written empty.
        Assert.DoesNotContain("activeChordId", KeyValueStore.GetString("UserChordsData"));
    }

    [Fact]
    public void A_full_list_refuses_a_thirteenth_chord_and_a_listed_chord_is_not_added_twice()
    {
        ChordsManager manager = Loaded();
        Assert.False(manager.TryAddUserChord("G", "7"));
        Assert.Equal(["This chord is already in your list."], messages);
        // Six defaults and these six major chords fill the list to its limit of 12.
        foreach (string root in new[] { "C#", "D#", "F#", "G#", "A#", "B" }) Assert.True(manager.TryAddUserChord(root, ""));
        string[] full = Ids(manager);

        Assert.False(manager.TryAddUserChord("B", "m"));
        Assert.False(manager.TryAddUserChord("H", "m"));

        Assert.Equal(12, full.Length);
        Assert.Equal(full, Ids(manager));
        // Both attempts on the full list fail, but only one message joins the earlier one, so one
        // of the refusals is silent.
        Assert.Equal(2, messages.Count);
        Assert.Equal("Your list is full: remove a chord to add another (12 at most).", messages[1]);
    }

    [Fact]
    public void The_last_chord_is_kept_and_the_removal_reports_success()
    {
        ChordsManager manager = Loaded();
        while (manager.UserChords.Count > 1) Assert.True(manager.RemoveUserChord(manager.UserChords[0]));
        Chord last = manager.UserChords[0];
        Assert.Empty(messages);

        // The call returns true although the chord stays in the list. Callers must not take true
        // to mean that it is gone.
        Assert.True(manager.RemoveUserChord(last));

        Assert.Equal([last], manager.UserChords);
        Assert.Equal(["Your list needs at least one chord."], messages);
    }

    [Fact]
    public void Removing_a_chord_that_is_not_listed_fails_and_removing_a_listed_one_clears_the_selection()
    {
        ChordsManager manager = Loaded();
        manager.ActiveChord = manager.UserChords[0];
        Assert.False(manager.RemoveUserChord(manager.GetChord("B;;1")));
        // A refused removal leaves the active chord as it was.
        Assert.NotNull(manager.ActiveChord);

        // The removed chord is not the active one, which is at index 0, yet the selection is
        // cleared all the same.
        Assert.True(manager.RemoveUserChord(manager.UserChords[1]));
        Assert.Null(manager.ActiveChord);
        Assert.Equal(5, manager.UserChords.Count);
        manager.FailRemoveUserChord();
        // One message in total means that the refused removal above said nothing; the text comes
        // from FailRemoveUserChord.
        Assert.Equal(["Select one of your chords to delete it."], messages);
    }

    /// <summary>
    /// In the data, null stands for the default list. Unknown ids are dropped one by one, and a
    /// list with nothing known in it stays empty instead of turning into the defaults. An absent or
    /// empty list gives the defaults. Broken XML or a wrong root element also gives them, and the
    /// stored data is kept in a ".bad" file.
    /// </summary>
    [Theory]
    [InlineData("<UserChordsData><activeChordId>Q;;1</activeChordId><chordsIdsList><string>Q;;1</string><string>B;m;1</string><string>nonsense</string></chordsIdsList></UserChordsData>", new[] { "B;m;1" }, false)]
    [InlineData("<UserChordsData><chordsIdsList><string>Q;;1</string></chordsIdsList></UserChordsData>", new string[0], false)]
    [InlineData("<UserChordsData><chordsIdsList /></UserChordsData>", null, false)]
    [InlineData("<UserChordsData />", null, false)]
    [InlineData("<UserChordsData><chordsIdsList><string>C;;1", null, true)]
    [InlineData("<Settings />", null, true)]
    public void Stored_ids_the_library_does_not_know_are_skipped_and_unusable_data_gives_the_defaults(string stored, string[]? expected, bool keptAside)
    {
        KeyValueStore.SetString("UserChordsData", stored);

        ChordsManager manager = Loaded();

        Assert.Equal(expected ?? ChordsManager.DEFAULT_CHORDS_LIST, Ids(manager));
        Assert.Null(manager.ActiveChord);
        Assert.Equal(keptAside, File.Exists(KeyValueStore.FileFor("UserChordsData") + ".bad"));
        if (keptAside) Assert.True(host.Log.ContainsPart("UserChordsData not loaded: "));
    }

    [Fact]
    public void A_repeated_id_in_the_definitions_keeps_the_first_and_warns()
    {
        var manager = new ChordsManager();
        manager.BuildLibrary(
        [
            new ChordXmlData { keynote = "G", name = "7", fretPositions = "x x 3 2 3 1", derivation = 1 },
            new ChordXmlData { keynote = "A", name = "", fretPositions = "x x 5 4 2 2", derivation = 1 },
            new ChordXmlData { keynote = "G", name = "7", fretPositions = "x x 3 5 3 4", derivation = 1 },
            new ChordXmlData { keynote = "G", name = "7", fretPositions = "x x 3 5 3 4", derivation = 2 },
            new ChordXmlData { keynote = "G", name = "", fretPositions = "x x 3 2 0 0", derivation = 1 },
        ]);

        Assert.True(host.Log.Contains(LogLevel.Warning, "Double Chord Data in xml id:G;7;1"));
        // The first entry's frets, 3 2 3 1, must survive; 3 5 3 4 would mean that the later entry
        // had replaced them.
        Assert.Equal([-1, -1, 3, 2, 3, 1], manager.GetChord("G;7;1")!.FretPositions);
        // Each root is listed once, in the order of its first appearance, so G stays ahead of A
        // although G comes up again at the end.
        Assert.Equal(["G", "A"], manager.GetKeyNotesArray());
        // Names are listed once per chord, not once per name: "7" appears twice because G7 has a
        // second variant.
        Assert.Equal(["7", "7", ""], manager.GetChordNamesArray("G"));
    }

    [Fact]
    public void A_library_selection_is_announced_only_while_no_user_chord_is_active()
    {
        ChordsManager manager = Loaded();
        int announced = 0;
        ChordsManager.OnLibaryChordChange += () => announced++;

        manager.ChordsPanel_OnLibaryChordChange("B", "m", 1);
        Assert.Equal("B;m;1", manager.ActiveLibaryChord!.Id);
        manager.ChordsPanel_OnLibaryChordChange("B", "unknown", 1);
        // An unknown name clears the library selection rather than leaving the previous chord in
        // place.
        Assert.Null(manager.ActiveLibaryChord);
        manager.ActiveChord = manager.UserChords[0];
        manager.ChordsPanel_OnLibaryChordChange("B", "m", 1);

        // Three selections were made and only one was announced; the last came while a user chord
        // was active.
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Missing_definitions_leave_an_empty_library_and_an_empty_list()
    {
        // Without providers no definitions can be found. The default ids are then unknown as well,
        // which is why the user's list is empty too.
        Resources.ClearProviders();
        ChordsManager manager = Loaded();
        Assert.Empty(manager.ChordsDictionary);
        Assert.Empty(manager.UserChords);
        Assert.True(host.Log.ContainsPart("Chord definitions \"Xml/ChordDefs\" could not be read"));
    }

    [Fact]
    public void A_stored_list_of_more_than_twelve_chords_is_cut_to_twelve_with_a_warning()
    {
        string[] library = Loaded().ChordsDictionary.Keys.Take(30).ToArray();
        // The active id is number 21 of 30. It falls outside the twelve that are kept, so no chord
        // may be active after loading.
        new UserChordsData { chordsIdsList = [.. library], activeChordId = library[20] }.SaveToKeyValueStore("UserChordsData");
        ChordsManager.ResetStatics();
        // The log is cleared so that the warning checked below can only come from the second load.
        host.Log.Clear();

        ChordsManager manager = Loaded();

        Assert.Equal(library.Take(ChordsManager.CHORDS_MAX_COUNT).ToArray(), Ids(manager));
        Assert.Null(manager.ActiveChord);
        Assert.True(host.Log.Contains(LogLevel.Warning, "UserChordsData holds 30 chords; only the first 12 are used"));
    }

    [Fact]
    public void Chord_definitions_whose_elements_were_renamed_are_reported_instead_of_loading_nothing_silently()
    {
        // Only the name of the enclosing element changes, so the XML can still be parsed and the
        // chords are simply not where the loader looks.
        string defs = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Xml", "ChordDefs.xml")).Replace("ChordXmlDataArray", "ChordDataArray");
        Directory.CreateDirectory(Path.Combine(host.Options.OverrideFolder!, "Xml"));
        // A file in the override folder is used in place of the shipped one with the same relative
        // path, which leaves the real asset untouched.
        File.WriteAllText(Path.Combine(host.Options.OverrideFolder!, "Xml", "ChordDefs.xml"), defs);

        ChordsManager manager = Loaded();

        Assert.Empty(manager.ChordsDictionary);
        Assert.True(host.Log.Contains(LogLevel.Error, "Chord definitions \"Xml/ChordDefs\" hold no chords: expected ChordXmlData elements inside ChordXmlDataArray."));
    }
}

