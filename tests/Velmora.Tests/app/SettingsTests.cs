/*
 * Checks the settings table: 18 texts read and written as bools, numbers or strings, stored as one
 * XML document under the key "Settings". The tests cover typed access, the mending of unreadable
 * numbers, the change event, and what a start does with a missing, short or damaged document.
 * StartUp plays one launch of the app. A second launch is played by clearing the listeners,
 * pointing the store at the same folder again and calling StartUp once more. Listeners, Instance
 * and LowMemoryDevice are static, so they are reset around each test.
 */
using System.Text;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils;
using static Velmora.Guitar.Settings;

namespace Velmora.Tests.App;

/// <summary>
/// Shares the collection with the other engine tests because the settings, the store and the log
/// are shared state. xUnit makes a new instance for each test case, so the constructor and Dispose
/// enclose every single one.
/// </summary>
[Collection("Engine")]
public class SettingsTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the host is up before any settings are touched.
    /// </summary>
    readonly TestHost host = new();

    public SettingsTests()
    {
        Settings.ClearSettingsChangeListeners();
        Settings.LowMemoryDevice = false;
    }

    public void Dispose()
    {
        // A listener keeps hold of its test's settings object; left in place, it would still be
        // called, and would save, when a later test changes a value.
        Settings.ClearSettingsChangeListeners();
        Settings.Instance = null;
        Settings.LowMemoryDevice = false;
        host.Dispose();
    }

    /// <summary>What the app manager does at every start: load, count the launch, save, save on change.</summary>
    static Settings StartUp()
    {
        Settings settings = Settings.Load();
        Settings.Instance = settings;
        // The count goes up before the save listener is attached, so this change is stored by
        // SaveSoon and not by the listener.
        settings.SetValue(SettingsValuesNames.LaunchCounter, settings.GetIntValue(SettingsValuesNames.LaunchCounter) + 1);
        settings.SaveSoon();
        // Each call adds another listener to the static event. A test that starts twice has to
        // clear them in between, or the first object would go on saving its old table too.
        Settings.OnSettingsChange += () => settings.Save();
        return settings;
    }

    [Fact]
    public void First_start_stores_the_defaults_with_eighteen_strings_and_the_seventh_nil()
    {
        Settings settings = StartUp();

        Assert.Equal(1, settings.GetIntValue(SettingsValuesNames.LaunchCounter));
        Assert.True(host.Log.Contains(LogLevel.Info, "Settings not loaded: there is no stored document"));
        string stored = KeyValueStore.GetString("Settings");
        var doc = System.Xml.Linq.XDocument.Parse(stored);
        Assert.Equal("Settings", doc.Root!.Name.LocalName);
        Assert.Equal(["currentLanguage", "values", "lowMemory"], doc.Root.Elements().Select(e => e.Name.LocalName).ToArray());
        Assert.Equal("English", doc.Root.Element("currentLanguage")!.Value);
        Assert.Equal("false", doc.Root.Element("lowMemory")!.Value);
        var strings = doc.Root.Element("values")!.Elements("string").ToList();
        Assert.Equal(18, strings.Count);
        System.Xml.Linq.XNamespace xsi = "http://www.w3.org/2001/XMLSchema-instance";
        // The cast gives null for a missing attribute, so the other 17 entries must carry no nil
        // mark at all.
        for (int i = 0; i < 18; i++)
            Assert.Equal(i == 6 ? "true" : null, (string?)strings[i].Attribute(xsi + "nil"));
        // These are the defaults after one launch: the fourteenth entry is the launch counter,
        // already raised from 0 to 1. The nil entry shows as an empty text here, which is why the
        // mark itself is checked above.
        string[] expected = ["false", "true", "true", "true", "0", "0", "", "Fuzz", "true", "RiffPlayerScene", "102", "0", "true", "1", "0", "false", "-4", "true"];
        Assert.Equal(expected, strings.Select(s => s.Value).ToArray());
    }

    [Fact]
    public void Second_start_reads_the_stored_settings_back()
    {
        // The change raises the event, and the listener from StartUp saves the table.
        StartUp().SetValue(SettingsValuesNames.Vibrations, true);
        Settings.ClearSettingsChangeListeners();
        KeyValueStore.UseFolder(host.DataFolder);

        Settings again = StartUp();

        // The first start stored 1 and the second added one to it; starting from defaults would
        // give 1 again.
        Assert.Equal(2, again.GetIntValue(SettingsValuesNames.LaunchCounter));
        Assert.True(again.GetBoolValue(SettingsValuesNames.Vibrations));
        // An unset entry has to come back as null and not as an empty text, which is what the nil
        // mark is for.
        Assert.Null(again.GetStringValue(SettingsValuesNames.Metronome));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_the_exact_text_true_reads_as_true(string? text, bool expected)
    {
        var settings = new Settings();
        settings.SetValue(SettingsValuesNames.Vibrations, text);
        Assert.Equal(expected, settings.GetBoolValue(SettingsValuesNames.Vibrations));
        // Text that is no bool just reads as false; the rest of the table stays as it was.
        Assert.Equal("RiffPlayerScene", settings.GetStringValue(SettingsValuesNames.LastOpenMode));
    }

    [Theory]
    [InlineData(102f, "102")]
    [InlineData(102.5f, "102.5")]
    [InlineData(-10.25f, "-10.25")]
    [InlineData(0f, "0")]
    public void Floats_are_written_with_a_point_and_whole_values_without_one(float value, string text)
    {
        var settings = new Settings();
        settings.SetValue(SettingsValuesNames.MasterVolume, value);
        Assert.Equal(text, settings.GetStringValue(SettingsValuesNames.MasterVolume));
        // The sample values are exact in binary, so the round trip can be compared without a
        // tolerance.
        Assert.Equal(value, settings.GetFloatValue(SettingsValuesNames.MasterVolume));
    }

    [Fact]
    public void A_whole_float_tempo_reads_as_an_int_and_a_fractional_one_goes_back_to_its_default_alone()
    {
        var settings = new Settings();
        // Written as "102", with no decimal part, and therefore readable as an int.
        settings.SetValue(SettingsValuesNames.Tempo, 102.0f);
        Assert.Equal(102, settings.GetIntValue(SettingsValuesNames.Tempo));

        settings.SetValue(SettingsValuesNames.Vibrations, true);
        // Stored as "90.5", which is no int: the read gives the default 102, and Vibrations shows
        // that only this entry was reset.
        settings.SetValue(SettingsValuesNames.Tempo, 90.5f);
        Assert.Equal(102, settings.GetIntValue(SettingsValuesNames.Tempo));
        Assert.True(settings.GetBoolValue(SettingsValuesNames.Vibrations));
        // The stored text is replaced as well, not just the returned number.
        Assert.Equal("102", settings.GetStringValue(SettingsValuesNames.Tempo));
    }

    [Theory]
    [InlineData(SettingsValuesNames.Metronome)]
    [InlineData(SettingsValuesNames.GuitarSounds)]
    public void Reading_a_number_from_an_unset_or_text_entry_yields_zero_and_keeps_the_others(SettingsValuesNames key)
    {
        var settings = new Settings();
        settings.SetValue(SettingsValuesNames.LaunchCounter, 7);
        // Neither entry has a number as its default to fall back on, so the result is 0.
        Assert.Equal(0f, settings.GetFloatValue(key));
        Assert.Equal(7, settings.GetIntValue(SettingsValuesNames.LaunchCounter));
    }

    /// <summary>
    /// Each text goes into an int entry and a float entry; the flag says whether the float accepts
    /// it. None is a valid tempo. Only "102.5" is a valid volume: 1e308 is beyond the range of a
    /// float, and a comma is not taken as a decimal point.
    /// </summary>
    [Theory]
    [InlineData("NaN", false)]
    [InlineData("1e308", false)]
    [InlineData("-1e308", false)]
    [InlineData("Infinity", false)]
    [InlineData("0,5", false)]
    [InlineData("-4,5", false)]
    [InlineData("102.5", true)]
    [InlineData("", false)]
    public void A_stored_number_that_does_not_read_is_mended_alone_with_a_warning_naming_it(string text, bool aVolume)
    {
        Settings stored = StartUp();
        stored.SetValue(SettingsValuesNames.Tempo, text);
        stored.SetValue(SettingsValuesNames.BackgroundMusicVolume, text);
        // This entry and the next hold good values and must come through the mending unchanged.
        stored.SetValue(SettingsValuesNames.MasterVolume, -7.5f);
        stored.SetValue(SettingsValuesNames.Vibrations, true);
        Settings.ClearSettingsChangeListeners();
        KeyValueStore.UseFolder(host.DataFolder);
        // Leaves only the messages of the second start to be counted.
        host.Log.Clear();

        Settings settings = StartUp();

        Assert.Equal(102, settings.GetIntValue(SettingsValuesNames.Tempo));
        Assert.Equal(aVolume ? 102.5f : -4f, settings.GetFloatValue(SettingsValuesNames.BackgroundMusicVolume));
        Assert.Equal(-7.5f, settings.GetFloatValue(SettingsValuesNames.MasterVolume));
        Assert.True(settings.GetBoolValue(SettingsValuesNames.Vibrations));
        Assert.Equal(2, settings.GetIntValue(SettingsValuesNames.LaunchCounter));
        string[] warned = host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        string shown = text.Length == 0 ? "\"\"" : "\"" + text + "\"";
        // Compared as a whole list, so the number of warnings, their order and their wording all
        // count. With "102.5" the tempo alone is reported; with the other texts the volume follows
        // it.
        Assert.Equal(aVolume
            ? ["Setting Tempo was " + shown + ", not a number it can be; it is set back to 102."]
            : ["Setting Tempo was " + shown + ", not a number it can be; it is set back to 102.",
               "Setting BackgroundMusicVolume was " + shown + ", not a number it can be; it is set back to -4."], warned);
        // The mended values are what the next start finds, without a warning.
        KeyValueStore.WaitForWrites();
        Settings.ClearSettingsChangeListeners();
        KeyValueStore.UseFolder(host.DataFolder);
        host.Log.Clear();
        Assert.Equal(102, StartUp().GetIntValue(SettingsValuesNames.Tempo));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_listener_reading_a_bad_entry_mends_it_once_without_re_entering_itself()
    {
        var settings = new Settings();
        settings.ResetSettings();
        // Depth counts the listener calls running at the same moment; a deepest value above 1
        // would mean the listener was entered again from inside itself.
        int depth = 0, deepest = 0, heard = 0;
        Settings.OnSettingsChange += () =>
        {
            depth++;
            deepest = Math.Max(deepest, depth);
            heard++;
            settings.GetIntValue(SettingsValuesNames.Tempo);
            depth--;
        };

        // The write raises the event, and the listener's read finds "-4,5" and mends it to 102.
        // That second change is announced only after the first call has ended, so two calls are
        // heard, one deep. The second read finds a good value and the chain stops.
        settings.SetValue(SettingsValuesNames.Tempo, "-4,5");

        Assert.Equal(1, deepest);
        Assert.Equal(2, heard);
        Assert.Equal(102, settings.GetIntValue(SettingsValuesNames.Tempo));
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Background_music_volume_is_written_as_an_int_and_read_as_a_float()
    {
        var settings = new Settings();
        // A new object holds its defaults without a call to ResetSettings.
        Assert.Equal("-4", settings.GetStringValue(SettingsValuesNames.BackgroundMusicVolume));
        Assert.Equal(-4.0f, settings.GetFloatValue(SettingsValuesNames.BackgroundMusicVolume));
    }

    [Fact]
    public void Reset_raises_the_change_once_with_the_table_whole_and_a_low_memory_device_starts_without_effects()
    {
        // Set before the object is made, so that its defaults are chosen for such a device.
        Settings.LowMemoryDevice = true;
        var settings = new Settings();
        int raised = 0;
        string? tempoHeard = null;
        // Notes the tempo as a listener sees it at the moment of the event; a reset that announced
        // itself before filling the table would not show 102 here.
        Settings.OnSettingsChange += () => { raised++; tempoHeard = settings.GetStringValue(SettingsValuesNames.Tempo); };
        settings.ResetSettings();
        Assert.Equal(1, raised);
        Assert.Equal("102", tempoHeard);
        Assert.False(settings.GetBoolValue(SettingsValuesNames.SpecialEffects));
    }

    [Fact]
    public void A_listener_that_writes_raises_the_event_again_after_every_listener_heard_the_first()
    {
        var settings = new Settings();
        // Done before the listeners are added, so its own event stays out of the recorded order.
        settings.ResetSettings();
        var order = new List<string>();
        Settings.OnSettingsChange += () =>
        {
            order.Add("first");
            if (!settings.GetBoolValue(SettingsValuesNames.Vibrations)) settings.SetValue(SettingsValuesNames.Vibrations, true);
        };
        Settings.OnSettingsChange += () => order.Add("second");
        // The first listener answers by switching Vibrations on. That event waits until the second
        // listener has heard the first one, then both are called again, and with Vibrations now on
        // nothing more is written. Raising it on the spot would give first, first, second, second.
        settings.SetValue(SettingsValuesNames.StringPull, false);
        Assert.Equal(["first", "second", "first", "second"], order);
    }

    [Fact]
    public void A_stored_table_of_seventeen_entries_keeps_them_and_the_last_takes_its_default()
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-16\"?><Settings><currentLanguage>English</currentLanguage><values>");
        // One entry short of the full table, and "true" everywhere, so that kept entries can be
        // told from defaults such as the tempo.
        for (int i = 0; i < 17; i++) sb.Append("<string>true</string>");
        sb.Append("</values><lowMemory>false</lowMemory></Settings>");
        KeyValueStore.SetString("Settings", sb.ToString());

        Settings settings = Settings.Load();

        Assert.Equal(18, settings.values!.Length);
        // Off by default, so true can only come from the stored table.
        Assert.True(settings.GetBoolValue(SettingsValuesNames.Vibrations));
        // The stored "true" is no number, so this entry is mended to its default while reading;
        // the volume below goes the same way.
        Assert.Equal(102, settings.GetIntValue(SettingsValuesNames.Tempo));
        Assert.Equal(-4f, settings.GetFloatValue(SettingsValuesNames.BackgroundMusicVolume));
        Assert.True(settings.GetBoolValue(SettingsValuesNames.AutoRotation));
    }

    [Fact]
    public void A_write_into_a_fresh_table_keeps_the_other_defaults()
    {
        var settings = new Settings();
        // The write must change one entry of a table already filled with defaults, not start an
        // empty one.
        settings.SetValue(SettingsValuesNames.Vibrations, true);
        Assert.True(settings.GetBoolValue(SettingsValuesNames.Vibrations));
        Assert.True(settings.GetBoolValue(SettingsValuesNames.StringPull));
    }

    public static IEnumerable<object[]> CorruptDocuments()
    {
        // Cut off in the middle of an element, as a broken write would leave it.
        yield return ["<?xml version=\"1.0\"?><Settings><currentLanguage>English</currentLanguage><values><string>tr"];
        // Well-formed XML, but with a different root element.
        yield return ["<SaveGame><values /></SaveGame>"];
        // Declares an entity that points to a file outside the document; it has to be refused like
        // the others, not filled in.
        yield return ["<!DOCTYPE Settings [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><Settings><values><string>&x;</string></values></Settings>"];
        // About ten million characters that stop being XML at the second one, so size is tested
        // together with bad content.
        yield return [new string('<', 10 * 1024 * 1024)];
    }

    [Theory]
    [MemberData(nameof(CorruptDocuments))]
    public void A_corrupt_stored_document_gives_the_defaults_and_is_kept_aside(string text)
    {
        KeyValueStore.SetString("Settings", text);

        Settings settings = StartUp();

        // One and not two: the count began again from the default 0.
        Assert.Equal(1, settings.GetIntValue(SettingsValuesNames.LaunchCounter));
        Assert.True(host.Log.ContainsPart("Settings not loaded: "));
        Assert.True(File.Exists(KeyValueStore.FileFor("Settings") + ".bad"));
        // The kept copy must equal the stored text, because the new start saves fresh settings
        // under the old name.
        Assert.Equal(text, File.ReadAllText(KeyValueStore.FileFor("Settings") + ".bad"));
    }

    [Fact]
    public void Binary_junk_gives_the_defaults_and_is_kept_aside()
    {
        var junk = new byte[4096];
        // The fixed seed gives the same bytes on every run.
        new Random(7).NextBytes(junk);
        // This byte never occurs in valid UTF-8, so the file cannot be decoded as such by chance.
        junk[0] = 0xFF;
        Directory.CreateDirectory(KeyValueStore.StoreFolder);
        File.WriteAllBytes(KeyValueStore.FileFor("Settings"), junk);

        Settings settings = StartUp();

        Assert.Equal(1, settings.GetIntValue(SettingsValuesNames.LaunchCounter));
        // Compared as bytes, since decoding and writing the junk again would change it.
        Assert.Equal(junk, File.ReadAllBytes(KeyValueStore.FileFor("Settings") + ".bad"));
        // After the start, a readable document stands in the old place.
        Assert.NotNull(SerializationExtensions.LoadFromKeyValueStore<Settings>("Settings"));
    }

    [Fact]
    public void A_stored_document_saved_with_a_byte_order_mark_is_read_and_kept()
    {
        StartUp().SetValue(SettingsValuesNames.Tempo, 140);
        Settings.ClearSettingsChangeListeners();
        string text = File.ReadAllText(KeyValueStore.FileFor("Settings"));
        // Puts the three bytes of the UTF-8 mark before the unchanged text. Left in the decoded
        // string, the mark would stand before the XML declaration and make the parser reject it.
        File.WriteAllBytes(KeyValueStore.FileFor("Settings"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);
        KeyValueStore.UseFolder(host.DataFolder);
        host.Log.Clear();

        Settings again = StartUp();

        Assert.Equal(140, again.GetIntValue(SettingsValuesNames.Tempo));
        Assert.Equal(2, again.GetIntValue(SettingsValuesNames.LaunchCounter));
        // The mark is no damage, so it must cause neither a message nor a copy set aside.
        Assert.Empty(host.Log.Entries);
        Assert.False(File.Exists(KeyValueStore.FileFor("Settings") + ".bad"));
    }

    [Fact]
    public void A_folder_named_like_the_settings_file_is_reported_once_set_aside_and_the_settings_persist()
    {
        // A folder of this name blocks the path where the settings file has to be written.
        Directory.CreateDirectory(KeyValueStore.FileFor("Settings"));

        Settings settings = StartUp();
        settings.SetValue(SettingsValuesNames.Tempo, 90);

        Assert.Equal(["Settings not loaded: the stored document is a folder, not a file; it was kept aside as Settings.txt.bad"],
            host.Log.Entries.Select(e => e.Message).ToArray());
        Assert.True(Directory.Exists(KeyValueStore.FileFor("Settings") + ".bad"));
        KeyValueStore.UseFolder(host.DataFolder);
        // Reading 90 back shows that the folder made way for a real file.
        Assert.Equal(90, Settings.Load().GetIntValue(SettingsValuesNames.Tempo));
    }

    [Fact]
    public void An_unreadable_document_gets_one_warning_that_says_it_was_kept_aside()
    {
        Directory.CreateDirectory(KeyValueStore.StoreFolder);
        // An opening bracket, then a two-byte UTF-8 sequence whose second byte is wrong, then a
        // byte UTF-8 never uses.
        File.WriteAllBytes(KeyValueStore.FileFor("Settings"), [0x3C, 0xC3, 0x28, 0xFF]);

        // Called directly, the loader answers null; it does not supply defaults itself.
        Assert.Null(SerializationExtensions.LoadFromKeyValueStore<Settings>("Settings"));

        LogEntry only = Assert.Single(host.Log.Entries);
        Assert.Equal(LogLevel.Warning, only.Level);
        // The text in the brackets is left unchecked; only the fixed start and end are compared.
        Assert.StartsWith("Settings not loaded: the stored document could not be read (", only.Message);
        Assert.EndsWith("; it was kept aside as Settings.txt.bad", only.Message);
    }

    [Fact]
    public void A_failed_write_is_logged_once()
    {
        Settings settings = StartUp();
        // The start's own save lands before the disk fills.
        KeyValueStore.WaitForWrites();
        host.Log.Clear();
        // From here on, opening a file for writing fails as it would on a full disk.
        KeyValueStore.OpenWrite = _ => throw new IOException("disk full");

        // Save reports the failure through its result and does not let the exception out.
        Assert.False(settings.Save());

        Assert.Equal(["Stored document \"Settings\" could not be written: disk full"], host.Log.Entries.Select(e => e.Message).ToArray());
    }

    /// <summary>
    /// The smallest sender the tick handler accepts: a key and a state, both fixed when it is made.
    /// </summary>
    sealed class Tick(SettingsValuesNames key, bool on) : ISettingsTick
    {
        public SettingsValuesNames settingsValueName => key;
        public bool IsTickEnabled => on;
    }

    [Theory]
    [InlineData(true, "true")]
    [InlineData(false, "false")]
    public void A_tick_box_sets_its_key_and_other_senders_are_ignored(bool on, string text)
    {
        var settings = new Settings();
        settings.UIButtonSettingsTickHandler(new Tick(SettingsValuesNames.ChordModeFlip, on));
        // A sender of another type must neither throw nor change the value just set.
        settings.UIButtonSettingsTickHandler("not a tick box");
        Assert.Equal(text, settings.GetStringValue(SettingsValuesNames.ChordModeFlip));
    }
}
