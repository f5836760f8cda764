/*
 * Pins down how strumming definitions become the timed steps the riff player follows. Rows of six
 * numbers are read into a Strumming, and RiffModel turns them, at its tempo, into steps whose
 * first value is the delay since the step before, ending with a closing step that fills the
 * measure. Some tests swap in their own rows through ModelWith; others let the constructor read
 * the shipped definitions or a file installed beforehand. Each test creates its TestHost first,
 * and several read its log for the expected messages.
 */
using System.Text;
using Velmora.Guitar;
using Velmora.Tests.Audio;

namespace Velmora.Tests.Modes.Riff;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so these hosts are never
/// alive alongside those of RiffBackingTests.
/// </summary>
[Collection("Engine")]
public sealed class RiffModelTests
{
    /// <summary>
    /// Replaces the patterns loaded by the constructor with a single one in slot 0. The tempo has
    /// to be set before CreateStrumming, which works the step times out from it.
    /// </summary>
    static RiffModel ModelWith(int tempo, int metrum, params string[] rows)
    {
        var model = new RiffModel();
        model.strummingSource.Clear();
        var data = new StrummingXmlData { id = 0, metrum = metrum };
        data.stringTiming.AddRange(rows);
        model.strummingSource.Add(new Strumming(data));
        model.tempo = tempo;
        model.CreateStrumming();
        return model;
    }

    [Fact]
    public void A_row_is_timed_in_ticks_at_sixteen_per_second_per_bpm_and_the_closing_step_waits_out_the_measure()
    {
        // A row holds measure, beat, tick within the beat, length in ticks, a value from 0 to 1,
        // and string. A beat is 960 ticks, so at 120 BPM there are 120 * 16 = 1920 ticks a second.
        using var host = new TestHost();
        RiffModel model = ModelWith(120, 4, "1 4 0 0 0 1", "2 3 480 960 0 4");
        List<double[]> steps = model.GetStrummingPattern(0);
        Assert.Equal(3, steps.Count);
        // Beat 4 starts three beats in, 1.5 s at 120 BPM; the first delay counts from the start of
        // the pattern.
        Assert.Equal([1.5, 0, 1, 0], steps[0]);
        // Beat 3 of measure 2 plus half a beat: 3.25 s in, 0.5 s long, string 4.
        Assert.Equal(3.25 - 1.5, steps[1][0], 9);
        Assert.Equal(0.5, steps[1][1], 9);
        Assert.Equal(4, steps[1][2]);
        // The pattern reaches into its second measure, so it lasts two measures (4 s).
        Assert.Equal(4.0 - 3.25, steps[2][0], 9);
        // The closing step's delay counts from the start of the last row, but its second value is
        // the pattern's length less that row's length: 4 - 0.5 = 3.5. String -1 marks that nothing
        // is played.
        Assert.Equal(4.0 - 0.5, steps[2][1], 9);
        Assert.Equal(-1, steps[2][2]);
    }

    [Fact]
    public void Rows_that_sound_together_have_no_delay_and_a_last_row_on_beat_four_waits_one_beat()
    {
        using var host = new TestHost();
        RiffModel model = ModelWith(60, 4, "1 1 0 0 0 3", "1 1 0 0 0 2", "1 4 0 0 0 1");
        List<double[]> steps = model.GetStrummingPattern(0);
        Assert.Equal(0, steps[1][0]);
        // At 60 BPM a second holds 960 ticks, so the three beats from beat 1 to beat 4 take 3 s,
        // leaving 1 s of the measure for the closing step.
        Assert.Equal(3 * 960 / 960.0, steps[2][0], 9);
        Assert.Equal(1.0, steps[3][0], 9);
    }

    [Fact]
    public void A_tempo_change_rewrites_the_shared_steps_in_place()
    {
        using var host = new TestHost();
        RiffModel model = ModelWith(120, 4, "1 1 0 480 0 0", "1 2 0 480 0 1");
        List<double[]> slot = model.GetStrummingPattern(0);
        double[] second = slot[1];
        model.UpdateTempo(60);
        // Both the list and its arrays must survive the change, so that code already holding them
        // sees the new times.
        Assert.Same(slot, model.GetStrummingPattern(0));
        Assert.Same(second, slot[1]);
        Assert.Equal(3, slot.Count);
        Assert.Equal(1.0, second[0], 9);
        Assert.Equal(0.5, second[1], 9);
        Assert.Equal(3.0, slot[2][0], 9);
        // A tempo of 0 would mean dividing by zero ticks a second; the model keeps its last tempo
        // and logs the refusal.
        model.UpdateTempo(0);
        Assert.Equal(60, model.tempo);
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("Tempo 0 ignored"));
    }

    [Theory]
    [InlineData("1  1 0 0 0 1", "Error in parsing xmlData (stringTiming wrong number of elements)", 0)]
    [InlineData("1 1 0 0 1", "Error in parsing xmlData (stringTiming wrong number of elements)", 0)]
    [InlineData("1 1 x 0 0 1", "Error in parsing xmlData (stringTiming)", 1)]
    public void Bad_rows_are_logged(string row, string message, int rowsKept)
    {
        using var host = new TestHost();
        var strumming = new Strumming(new StrummingXmlData { metrum = 4, stringTiming = { row } });
        Assert.Equal(rowsKept, strumming.StringTiming.Count);
        // A row with the wrong number of elements is dropped, and a doubled space counts as an
        // extra element; a row with an unreadable number is kept with 0 in its place.
        if (rowsKept == 1) Assert.Equal(0, strumming.StringTiming[0][2]);
        Assert.Contains(host.Log.Entries, e => e.Message == message);
    }

    [Fact]
    public void The_shipped_definitions_fill_every_slot_with_riffs_of_one_or_two_bars_on_the_sixteenth_or_triplet_grid()
    {
        using var host = new TestHost();
        var model = new RiffModel();
        Assert.Equal(RiffModel.PATTERN_SLOTS, model.strummingSource.Count);
        Assert.Equal(RiffModel.PATTERN_SLOTS, model.PatternCount);
        for (int slot = 0; slot < RiffModel.PATTERN_SLOTS; slot++)
        {
            Strumming s = model.strummingSource[slot];
            Assert.Equal(4, s.Metrum);
            Assert.NotEmpty(s.StringTiming);
            foreach (double[] row in s.StringTiming)
            {
                Assert.InRange(row[0], 1, 2);
                Assert.InRange(row[1], 1, 4);
                // Slots 0 and 1 stay within four strings and slot 2 within six, while the riff
                // slots from 3 on may use values up to 17.
                Assert.InRange(row[5], 0, slot == 2 ? 5 : slot < 2 ? 3 : 17);
                // Sixteenths, or the swung eighth of a shuffle (two thirds of a beat).
                if (slot >= 3) Assert.True(row[2] % 240 == 0 || row[2] % 320 == 0, $"slot {slot}: tick {row[2]}");
                Assert.InRange(row[4], 0, 1);
            }
        }
        // The missing first letter lets the check match both "Strumming" and "strumming".
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= Velmora.Platform.LogLevel.Warning && e.Message.Contains("trumming"));
    }

    [Theory]
    [InlineData("<StrummingCollection><StrummingXmlDataArray>", "could not be read")]
    [InlineData("<ChordsCollection/>", "could not be read")]
    public void Unreadable_definitions_leave_every_slot_empty_with_a_logged_error(string text, string part)
    {
        using var host = new TestHost();
        // Installed before the model is made, because its constructor reads the definitions.
        TestResourceProvider.Install().AddFile(StrummingContainer.STRUMMING_DEFS_PATH, Encoding.UTF8.GetBytes(text));
        var model = new RiffModel();
        Assert.Equal(0, model.PatternCount);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains(part));
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("No strumming patterns or riffs loaded"));
        // An empty slot still gives a list, not null.
        Assert.Empty(model.GetStrummingPattern(3));
        Assert.Contains(host.Log.Entries, e => e.Message == "Strumming pattern 3 is empty: the strumming definitions hold no pattern for it");
    }

    [Fact]
    public void Definitions_beyond_the_eleven_slots_are_dropped_with_a_warning_and_a_zero_metrum_becomes_four()
    {
        using var host = new TestHost();
        // Thirteen patterns overfill the eleven slots by two, and only the first has metrum 0. The
        // element name's three m's match those in RiffRig.Definitions and must stay.
        var xml = new StringBuilder("<StrummingCollection><StrummingXmlDataArray>");
        for (int i = 0; i < 13; i++)
            xml.Append("<StrummmingXmlData><id>").Append(i).Append("</id><metrum>").Append(i == 0 ? 0 : 4)
               .Append("</metrum><stringTiming><string>1 1 0 0 0 0</string></stringTiming></StrummmingXmlData>");
        xml.Append("</StrummingXmlDataArray></StrummingCollection>");
        TestResourceProvider.Install().AddFile(StrummingContainer.STRUMMING_DEFS_PATH, Encoding.UTF8.GetBytes(xml.ToString()));
        var model = new RiffModel();
        Assert.Equal(RiffModel.PATTERN_SLOTS, model.PatternCount);
        Assert.Contains(host.Log.Entries, e => e.Message == "Strumming definitions hold 13 patterns; only the first 11 are used");
        Assert.Contains(host.Log.Entries, e => e.Message == "Strumming pattern 0 has metrum 0; 4 beats used");
        // The tempo is left at the model's starting 100 BPM, and the only row sits at the very
        // start, so the closing step waits the whole four beats: 3840 / 1600 = 2.4 s.
        Assert.Equal(4 * 960 / (100.0 * 16), model.GetStrummingPattern(0)[^1][0], 9);
    }
}
