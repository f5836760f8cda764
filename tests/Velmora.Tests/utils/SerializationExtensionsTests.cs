/*
 * Tests how XML documents are loaded from the key-value store when they are damaged, missing,
 * hostile or in a wide encoding. The tests write a document into the store's folder, call
 * LoadFromKeyValueStore and judge the result together with the host's log. A document that cannot
 * be read must give null and exactly one log entry, never an exception. ValidDocument and Load go
 * through reflection because the theories know the document type only at run time.
 */
using System.Reflection;
using System.Text;
using Velmora.GuitarGame.SaveData;
using Velmora.Guitar;
using Velmora.Metronome;
using Velmora.Platform;
using Velmora.Utils;
using Velmora.Utils.Localization;

namespace Velmora.Tests.Utils;

[Collection("Engine")]
public sealed class SerializationExtensionsTests
{
    /// <summary>A valid document of each kind the system reads: the stored ones and the shipped ones.</summary>
    public static TheoryData<string, Type> Documents() => new()
    {
        { "Settings", typeof(Settings) },
        { "UserChordsData", typeof(UserChordsData) },
        { "SaveGame", typeof(SaveGame) },
        { "MetronomeSettings", typeof(MetronomeSettings) },
        { "XmlData/GameData.xml", typeof(GameDataContainer) },
        { "XmlData/SongsData.xml", typeof(SongsDataContainer) },
        { "XmlData/AchievementsData.xml", typeof(AchievementsDataContainer) },
        { "Xml/ChordDefs.xml", typeof(ChordsContainer) },
        { "LocalizedResorces/Strings/English.xml", typeof(ResourcesCollection) },
    };

    /// <summary>
    /// Names ending in .xml are read from the assets beside the test binaries; the others are
    /// stored documents, made by serializing a new object.
    /// </summary>
    static string ValidDocument(string name, Type type)
    {
        if (name.EndsWith(".xml", StringComparison.Ordinal)) return File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", name));
        object value = Activator.CreateInstance(type)!;
        // Fills the object first, so the mutations have real content to damage. A type without a
        // case, such as MetronomeSettings, is serialized as constructed.
        switch (value)
        {
            case Settings s: s.ResetSettings(); break;
            case UserChordsData u: u.chordsIdsList = [.. ChordsManager.DEFAULT_CHORDS_LIST]; u.activeChordId = "G;7;1"; break;
            case SaveGame g: g.ResetSaveGame(); break;
        }
        return (string)typeof(SerializationExtensions).GetMethod(nameof(SerializationExtensions.XmlSerializeToString))!
            .MakeGenericMethod(type).Invoke(null, [value])!;
    }

    /// <summary>
    /// Reflection wraps whatever the loader throws, so the inner exception is thrown on and a
    /// failing test shows the real error.
    /// </summary>
    static object? Load(Type type, string key)
    {
        try
        {
            return typeof(SerializationExtensions).GetMethod(nameof(SerializationExtensions.LoadFromKeyValueStore))!
                .MakeGenericMethod(type).Invoke(null, [key]);
        }
        catch (TargetInvocationException e) { throw e.InnerException!; }
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Seeded_mutations_of_every_document_never_throw_hang_or_balloon_and_get_one_warning_each(string name, Type type)
    {
        using var host = new TestHost();
        byte[] valid = Encoding.UTF8.GetBytes(ValidDocument(name, type));
        string file = KeyValueStore.FileFor("Fuzz");
        Directory.CreateDirectory(KeyValueStore.StoreFolder);
        // Documents over 20,000 bytes get fewer mutations, which limits the running time.
        int count = valid.Length > 20_000 ? 150 : 400;

        // The length lambda sets an allowance of 200 bytes per input byte plus 4 MiB, so an input
        // of 10,000 bytes is allowed 6,194,304.
        Mutations.Fuzz(valid, count, input =>
        {
            // Written as raw bytes, because a mutated input need not be valid UTF-8.
            File.WriteAllBytes(file, input);
            KeyValueStore.UseFolder(host.DataFolder);
            // Emptied for each input, so the entry counted below belongs to this one.
            host.Log.Clear();
            object? loaded = Load(type, "Fuzz");
            // A mutation may leave the document readable, and then the log is not judged; only a
            // null result needs its single entry.
            Assert.True(loaded is not null || host.Log.Entries.Count == 1, string.Join("\n", host.Log.Entries));
            // Refused documents are kept as .bad files, which would otherwise pile up over
            // hundreds of inputs.
            foreach (string bad in Directory.GetFiles(KeyValueStore.StoreFolder, "Fuzz.txt*.bad")) File.Delete(bad);
            return 0;
        }, length => 200L * length + 4 * 1024 * 1024, secondsPerInput: 5);
    }

    [Theory]
    [InlineData(null, LogLevel.Info, "Settings not loaded: there is no stored document")]
    [InlineData("", LogLevel.Warning, "Settings not loaded: there is no stored document")]
    [InlineData("<Settings><values>", LogLevel.Warning, "Settings not loaded: ")]
    public void A_document_never_stored_is_information_and_an_empty_or_unreadable_one_a_warning(string? stored, LogLevel level, string message)
    {
        using var host = new TestHost();
        // Null leaves the file out altogether, while an empty string creates an empty file: the
        // message is the same, but the level rises from information to warning.
        if (stored is not null)
        {
            Directory.CreateDirectory(KeyValueStore.StoreFolder);
            File.WriteAllText(KeyValueStore.FileFor("Settings"), stored);
        }

        Assert.Null(SerializationExtensions.LoadFromKeyValueStore<Settings>("Settings"));

        LogEntry entry = Assert.Single(host.Log.Entries);
        Assert.Equal(level, entry.Level);
        Assert.StartsWith(message, entry.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The nested entities expand to only 100 × 3 = 300 characters, so the memory limit would not
    /// catch them and the loader itself has to refuse. The deep nesting is 100,000 opening tags,
    /// 300,000 characters, without one closing tag.
    /// </summary>
    public static TheoryData<string, string> Attacks() => new()
    {
        { "billion laughs", "<?xml version=\"1.0\"?><!DOCTYPE lolz [<!ENTITY lol \"lol\"><!ENTITY lol2 \"&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;\"><!ENTITY lol3 \"&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;\">]><Settings><values><string>&lol3;</string></values></Settings>" },
        { "external entity", "<?xml version=\"1.0\"?><!DOCTYPE Settings [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><Settings><values><string>&x;</string></values></Settings>" },
        { "deep nesting", new StringBuilder().Insert(0, "<a>", 100_000).ToString() },
        { "unclosed", "<Settings><values><string>true" },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void Hostile_documents_are_refused_kept_aside_and_reported_once(string what, string text)
    {
        using var host = new TestHost();
        // Checks that the text was really stored; otherwise the load would return null merely
        // because nothing was there.
        Assert.True(KeyValueStore.SetString("Settings", text), what);

        // Counts this thread's allocations around the load alone, without the cost of building and
        // storing the text.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(SerializationExtensions.LoadFromKeyValueStore<Settings>("Settings"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 32L * 1024 * 1024, allocated + " bytes");
        Assert.StartsWith("Settings not loaded: ", Assert.Single(host.Log.Entries).Message);
        // The refused text must survive unchanged in the .bad file, so no user data is lost.
        Assert.Equal(text, File.ReadAllText(KeyValueStore.FileFor("Settings") + ".bad"));
    }

    [Theory]
    [InlineData("utf-32")]
    [InlineData("utf-32 big-endian")]
    [InlineData("utf-16")]
    public void Wide_encodings_with_their_mark_read_as_the_same_document(string encoding)
    {
        using var host = new TestHost();
        var settings = new Settings();
        settings.ResetSettings();
        settings.SetValue(Settings.SettingsValuesNames.Tempo, 77);
        string text = settings.XmlSerializeToString();
        // The first argument of UTF32Encoding and UnicodeEncoding selects big-endian order, the
        // second turns the byte order mark on.
        Encoding e = encoding switch
        {
            "utf-32" => new UTF32Encoding(false, true),
            "utf-32 big-endian" => new UTF32Encoding(true, true),
            _ => new UnicodeEncoding(false, true),
        };
        Directory.CreateDirectory(KeyValueStore.StoreFolder);
        // GetBytes never writes the mark, so the preamble is put in front by hand.
        File.WriteAllBytes(KeyValueStore.FileFor("Settings"), [.. e.GetPreamble(), .. e.GetBytes(text)]);

        Settings? loaded = SerializationExtensions.LoadFromKeyValueStore<Settings>("Settings");

        Assert.Equal(77, loaded!.GetIntValue(Settings.SettingsValuesNames.Tempo));
        // Reading a wide encoding is a normal load and must not leave a warning.
        Assert.Empty(host.Log.Entries);
    }
}
