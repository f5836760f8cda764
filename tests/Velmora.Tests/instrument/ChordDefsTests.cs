/*
 * Checks the shipped chord definitions in two ways: as text against ChordDefsGenerator, and as
 * loaded chords against the tables in BassChordTheory. The second way goes through ChordsManager,
 * so it also covers reading the XML. When the generator or the tables change, the shipped file has
 * to be written again or the text comparison fails.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Instrument;

[Collection("Engine")]
public class ChordDefsTests
{
    static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", "Xml", "ChordDefs.xml");

    [Fact]
    public void Shipped_definitions_are_the_generated_ones()
    {
        string generated = ChordDefsGenerator.Generate();
        // VELMORA_WRITE_CHORDDEFS=<repo>/assets/Xml/ChordDefs.xml rewrites the shipped file from the generator.
        string? target = Environment.GetEnvironmentVariable("VELMORA_WRITE_CHORDDEFS");
        // With the variable set, the test writes the file and compares nothing, so it has to be
        // run again without it. Line endings are evened out because the generator writes only \n,
        // while a checked-out file may hold \r\n.
        if (!string.IsNullOrEmpty(target)) File.WriteAllText(target, generated);
        else Assert.Equal(generated, File.ReadAllText(ShippedPath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Every_shipped_fingering_sounds_only_its_chord_with_the_root_and_is_playable()
    {
        using var host = new TestHost();
        var manager = new ChordsManager();
        manager.LoadChordsFromXml();
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
        // A repeated id logs a warning, so a count of zero also shows that no id occurs twice.
        Assert.Equal(0, host.Log.Count(LogLevel.Warning));
        Assert.NotEmpty(manager.ChordsDictionary);

        foreach (Chord chord in manager.ChordsDictionary.Values)
        {
            int rootPc = BassChordTheory.RootPitchClass(chord.Keynote);
            Assert.True(rootPc >= 0, chord.Id);
            int[] formula = BassChordTheory.Formulas[chord.Name];
            int[] frets = chord.FretPositions;
            // Positions 0 and 1 have no string on the four-string bass and must be muted.
            Assert.Equal(Chord.INACTIVE_STRING, frets[0]);
            Assert.Equal(Chord.INACTIVE_STRING, frets[1]);
            int lowest = int.MaxValue, lowFret = int.MaxValue, highFret = int.MinValue, sounding = 0;
            bool rootSounds = false;
            for (int s = 2; s < 6; s++)
            {
                if (frets[s] == Chord.INACTIVE_STRING) continue;
                Assert.InRange(frets[s], 0, 24);
                // Position 2 is the lowest string, hence the shift by two: fret 3 at position 3 is
                // 33 + 3 = 36, a C.
                int note = BassChordTheory.OpenStrings[s - 2] + frets[s];
                int interval = ((note - rootPc) % 12 + 12) % 12;
                Assert.True(Array.IndexOf(formula, interval) >= 0, chord.Id + " sounds a note outside the chord on position " + s);
                rootSounds |= interval == 0;
                lowest = Math.Min(lowest, note);
                sounding++;
                if (frets[s] > 0) { lowFret = Math.Min(lowFret, frets[s]); highFret = Math.Max(highFret, frets[s]); }
            }
            Assert.True(sounding >= 2, chord.Id);
            Assert.True(rootSounds, chord.Id + " does not sound its root");
            // Only the first variant is held to having the root at the bottom; for others it is
            // enough that the root sounds.
            if (chord.Derivation == 1) Assert.True(lowest % 12 == rootPc, chord.Id + " does not have the root as its lowest note");
            // A shape of open strings only has no fretted span to measure. The limit of 4 is one
            // wider than the generator's own.
            if (lowFret != int.MaxValue) Assert.True(highFret - lowFret <= 4, chord.Id + " spans too many frets");
        }
    }

    [Fact]
    public void Every_root_has_the_common_chords_and_the_default_list_is_there()
    {
        using var host = new TestHost();
        var manager = new ChordsManager();
        manager.LoadChordsFromXml();
        // The order counts as well as the content: the keys must come out from C to B as in Roots.
        Assert.Equal(BassChordTheory.Roots, manager.GetKeyNotesArray());
        // Ids join root, name and variant with semicolons, so a plain major chord on C is looked
        // up as "C;;1".
        foreach (string root in BassChordTheory.Roots)
            foreach (string name in BassChordTheory.RequiredNames)
                Assert.NotNull(manager.GetChord(root + ";" + name + ";1"));
        foreach (string id in ChordsManager.DEFAULT_CHORDS_LIST) Assert.NotNull(manager.GetChord(id));
    }
}
