/*
 * Checks how the metronome's settings pass between the key-value store and MetronomeManagerScript:
 * defaults when nothing is stored, reading, writing, unreadable text and values out of range. Each
 * test calls Boot first, then puts text under the key "MetronomeSettings" if it needs any, and
 * only then reaches for MetronomeManagerScript.Instance, because the settings are expected to come
 * up already loaded. The tempo lives both in the document and in the shared Settings object, so
 * the tests look at both. Settings.Instance is static, so each test ends by setting it back to
 * null.
 */
using Velmora.Guitar;
using Velmora.Metronome;
using Velmora.Platform;

namespace Velmora.Tests.Metronome;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because Settings.Instance and the script's Instance are static.
/// </summary>
[Collection("Engine")]
public sealed class MetronomeManagerScriptTests
{
    /// <summary>
    /// Sound 2, upper metrum 5, volume 0.75 and tempo 96 all differ from the defaults, so a silent
    /// fallback would show. The range test edits this text with Replace on exact element text such
    /// as "&lt;metronomeVolume&gt;0.75&lt;", so a number changed here must be changed there too, or
    /// that Replace does nothing.
    /// </summary>
    const string Stored = """
        <?xml version="1.0" encoding="utf-16"?>
        <MetronomeSettings xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <metronomeWhichSound>2</metronomeWhichSound>
          <metronomeMetrumUp>5</metronomeMetrumUp>
          <metronomeMetrumDown>4</metronomeMetrumDown>
          <metronomeVolume>0.75</metronomeVolume>
          <beforemetOFFtap>false</beforemetOFFtap>
          <chordMode>false</chordMode>
          <oldmetOFFposition>
            <x>8.2</x>
            <y>-1.5</y>
            <z>-9</z>
          </oldmetOFFposition>
          <MetronomeTempo>96</MetronomeTempo>
        </MetronomeSettings>
        """;

    static TestHost Boot(out Settings settings, string? folder = null)
    {
        var host = new TestHost(dataFolder: folder);
        settings = new Settings();
        settings.ResetSettings();
        Settings.Instance = settings;
        return host;
    }

    [Fact]
    public void Without_a_stored_document_the_defaults_are_used_and_the_tempo_is_the_shared_setting()
    {
        using TestHost host = Boot(out Settings settings);
        MetronomeSettings s = MetronomeManagerScript.Instance!.settings;
        Assert.Equal((0, 1, 4, 0.5f, true, false, Vector3.zero), (s.metronomeWhichSound, s.metronomeMetrumUp, s.metronomeMetrumDown, s.metronomeVolume, s.beforemetOFFtap, s.chordMode, s.oldmetOFFposition));
        Assert.Equal(102, s.MetronomeTempo);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "MetronomeSettings not loaded: there is no stored document");
        Settings.Instance = null;
    }

    [Fact]
    public void The_stored_document_is_read_back_and_its_tempo_becomes_the_shared_setting()
    {
        using TestHost host = Boot(out Settings settings);
        // The text has to be in the store before Instance is read on the next line, or the
        // defaults would be loaded instead.
        KeyValueStore.SetString("MetronomeSettings", Stored);
        MetronomeSettings s = MetronomeManagerScript.Instance!.settings;
        Assert.Equal((2, 5, 4, 0.75f, false), (s.metronomeWhichSound, s.metronomeMetrumUp, s.metronomeMetrumDown, s.metronomeVolume, s.beforemetOFFtap));
        Assert.Equal(new Vector3(8.2f, -1.5f, -9f), s.oldmetOFFposition);
        // Loading also writes the document's 96 over the tempo that ResetSettings left in the
        // shared object.
        Assert.Equal(96, settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
        Settings.Instance = null;
    }

    [Fact]
    public void Saving_writes_one_element_per_member_in_the_stored_order()
    {
        using TestHost host = Boot(out Settings settings);
        MetronomeManagerScript m = MetronomeManagerScript.Instance!;
        // 0.25 is neither the default 0.5 nor a value that rounds, so the saved text proves that
        // the live value was written, with a point as decimal separator.
        m.settings.metronomeVolume = 0.25f;
        m.SaveSettings();
        string text = KeyValueStore.GetString("MetronomeSettings");
        var doc = System.Xml.Linq.XDocument.Parse(text);
        Assert.Equal("MetronomeSettings", doc.Root!.Name.LocalName);
        // Sequences are compared item by item, so a member that is added, renamed or moved fails
        // here. The order is the same as in Stored.
        Assert.Equal(
            new[] { "metronomeWhichSound", "metronomeMetrumUp", "metronomeMetrumDown", "metronomeVolume", "beforemetOFFtap", "chordMode", "oldmetOFFposition", "MetronomeTempo" },
            doc.Root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(new[] { "x", "y", "z" }, doc.Root.Element("oldmetOFFposition")!.Elements().Select(e => e.Name.LocalName));
        Assert.Equal("0.25", doc.Root.Element("metronomeVolume")!.Value);
        Assert.Equal("102", doc.Root.Element("MetronomeTempo")!.Value);
        Settings.Instance = null;
    }

    /// <summary>
    /// Three ways to fail, one result: well-formed XML with a word where a number belongs, a
    /// document that declares an external entity, and text that is not XML.
    /// </summary>
    [Theory]
    [InlineData("<MetronomeSettings><metronomeVolume>loud</metronomeVolume></MetronomeSettings>")]
    [InlineData("<!DOCTYPE MetronomeSettings [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><MetronomeSettings><chordMode>&x;</chordMode></MetronomeSettings>")]
    [InlineData("not xml at all")]
    public void An_unreadable_document_is_kept_aside_and_the_defaults_are_used(string text)
    {
        using TestHost host = Boot(out Settings settings);
        KeyValueStore.SetString("MetronomeSettings", text);
        MetronomeSettings s = MetronomeManagerScript.Instance!.settings;
        Assert.Equal((1, 4, 0.5f, true), (s.metronomeMetrumUp, s.metronomeMetrumDown, s.metronomeVolume, s.beforemetOFFtap));
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("MetronomeSettings not loaded: ", StringComparison.Ordinal) && e.Message.Contains("kept aside"));
        Assert.Contains(Directory.GetFiles(KeyValueStore.StoreFolder), f => f.EndsWith(".bad", StringComparison.Ordinal));
        Settings.Instance = null;
    }

    [Fact]
    public void Values_out_of_their_ranges_are_brought_back_with_a_warning()
    {
        using TestHost host = Boot(out Settings settings);
        // Repairs differ by member: sound 7 and volume 3 fall back to the defaults 0 and 0.5,
        // while upper metrum 6 and tempo 900 come down to 5 and 240.
        KeyValueStore.SetString("MetronomeSettings", Stored
            .Replace("<metronomeWhichSound>2<", "<metronomeWhichSound>7<")
            .Replace("<metronomeMetrumUp>5<", "<metronomeMetrumUp>6<")
            .Replace("<metronomeVolume>0.75<", "<metronomeVolume>3<")
            .Replace("<MetronomeTempo>96<", "<MetronomeTempo>900<"));
        MetronomeSettings s = MetronomeManagerScript.Instance!.settings;
        Assert.Equal((0, 5, 0.5f, 240), (s.metronomeWhichSound, s.metronomeMetrumUp, s.metronomeVolume, s.MetronomeTempo));
        Assert.Contains(host.Log.Entries, e => e.Message == "MetronomeSettings: metronomeWhichSound 7 is out of range; using 0");
        Assert.Contains(host.Log.Entries, e => e.Message == "MetronomeSettings: MetronomeTempo 900 is out of range; using 240");
        Settings.Instance = null;
    }
}
