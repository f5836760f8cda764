/*
 * Checks the shipped songs at four stages: the composed score, the charts parsed by the game's own
 * reader, the catalogue and pictures that present them, and the files and clips rendered from
 * them. Theories receive only a song's id and look the song up again through Song. The export test
 * is the one that renders sound: it works in a helper that hands back weak references, so the
 * caller can then check that the content lets the samples go. The temporary folder is unique to
 * each test instance and is removed in Dispose.
 */
using System.Xml.Linq;
using NAudio.Midi;
using Velmora.Content;
using Velmora.Content.Songs;
using Velmora.GuitarGame.Charts;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.UI;
using Velmora.Platform;
using Chord = Velmora.GuitarGame.Game.Chord;
using MidiController = Velmora.GuitarGame.Game.MidiController;
using D = Velmora.GuitarGame.Game.GameModel.DifficultyLevels;

namespace Velmora.Tests.Content.Songs;

/// <summary>The songs the program makes besides the demo: their form, their charts as the game reads them, their catalogue entries.</summary>
[Collection("Content")]
public sealed class ShippedSongsTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that export nothing leave no folder behind, which is why
    /// Dispose asks whether it exists before deleting.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-songs-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<int> Ids()
    {
        var data = new TheoryData<int>();
        foreach (GeneratedSong s in ShippedSongs.All) data.Add(s.Id);
        return data;
    }

    static GeneratedSong Song(int id) => ShippedSongs.ById(id)!;

    [Theory]
    [MemberData(nameof(Ids))]
    public void A_song_lasts_one_to_three_minutes_at_a_playable_tempo_with_a_bass_line_on_the_neck(int id)
    {
        GeneratedSong song = Song(id);
        Assert.InRange(song.LengthSeconds, 60, 180);
        Assert.All(song.Tempo.Changes, c => Assert.InRange(c.Bpm, 70, 165));
        // The line is written for the bass: nothing needs folding, and the last note ends before the clips do.
        Assert.Equal((0, 0, 0), (song.Fingering.Folded, song.Fingering.Merged, song.Fingering.Dropped));
        Assert.True(song.Fingering.Notes.Count >= 100);
        // More than a second must remain after the last bass note ends, so a note ending at 89.5 s
        // fails in a 90 s song.
        Assert.True(song.Fingering.Notes.Max(n => n.End) < song.LengthSeconds - 1);
        Assert.Contains(song.Score.Drums, d => d.Drum == Drum.Kick);
        Assert.NotEmpty(song.Score.Keys);
    }

    [Fact]
    public void The_songs_differ_in_tempo_key_and_meter_with_a_triple_meter_a_swing_and_a_tempo_change()
    {
        GeneratedSong[] all = ShippedSongs.All;
        Assert.True(all.Length >= 8);
        // Ids run without a gap from 2 in array order: eight songs must be 2 to 9. Id 1 belongs to
        // the catalogue's "Velmora Groove", so a song added at the front or with a skipped id
        // fails here.
        Assert.Equal(Enumerable.Range(2, all.Length), all.Select(s => s.Id));
        Assert.Contains(all, s => s.Tempo.BeatsPerBar is 3 or 6);
        Assert.Contains(all, s => s.Swing > 0);
        Assert.Contains(all, s => s.Tempo.Changes.Count() > 1);
        // No two songs may open at the same tempo, because the distinct count has to equal the
        // number of songs.
        Assert.Equal(all.Length, all.Select(s => s.Tempo.BpmAt(0)).Distinct().Count());
        Assert.True(all.Select(s => s.Key).Distinct().Count() >= 6);
        Assert.True(all.Max(s => s.Tempo.BpmAt(0)) - all.Min(s => s.Tempo.BpmAt(0)) >= 80);
        // Ids rise with difficulty: each song asks at least as many hits a second on Hard as the one before.
        double[] rates = all.Select(s => s.Charts.HitCount(D.Hard) / s.LengthSeconds).ToArray();
        // The sorted rates must equal the rates as they stand, so equal neighbours pass and a
        // single drop fails: 1.5, 2.0, 2.0 is accepted, 2.0, 1.5 is not.
        Assert.Equal(rates.Order(), rates);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_chart_plays_through_the_games_chart_builder_with_the_expected_counts(int id)
    {
        GeneratedSong song = Song(id);
        var provider = new GeneratedContentProvider();
        var counts = new Dictionary<D, int>();
        foreach (D difficulty in new[] { D.Easy, D.Normal, D.Hard })
        {
            var asset = (TextAsset?)provider.Load("Audio/" + song.MidiFileName + ChartBuilder.FileSuffix(difficulty), typeof(TextAsset));
            Assert.NotNull(asset);
            var reader = new MidiController(48000);
            List<Note> chart = reader.GetMidiData(asset!.bytes, song.Name, song.NoteLongThreshold, GameModel.DEFAULT_FALLING_TIME_DOTS);
            Assert.Null(reader.LastError);
            // Two counts are compared because a chord is one hit but several notes: three single
            // notes and a chord of two give 4 hits here and 5 notes in the next check.
            Assert.Equal(song.Charts.HitCount(difficulty), chart.Count);
            Assert.Equal(song.Charts.Notes(difficulty).Count, chart.Sum(n => n is Chord c ? c.notesList.Count : 1));
            double gap = ChartBuilder.MinimumGap(difficulty);
            // Neighbouring hits keep the difficulty's minimum gap, or 20 ms if that is larger,
            // less 1 ms of tolerance for times rounded on their way through the file. A gap of
            // 0.25 s thus passes from 0.249 s, and a gap of 0 still demands 0.019 s.
            for (int i = 1; i < chart.Count; i++) Assert.True(chart[i].hitSeconds - chart[i - 1].hitSeconds >= Math.Max(gap, 0.02) - 0.001);
            int lanes = chart.SelectMany(n => n is Chord c ? c.notesList : [n]).Select(n => n.StringId).Distinct().Count();
            // Hard has to use all four strings; Easy and Normal may leave one out.
            Assert.InRange(lanes, difficulty == D.Hard ? 4 : 3, 4);
            counts[difficulty] = chart.Count;
        }
        Assert.Equal(song.Fingering.Notes.Count, song.Charts.Notes(D.Hard).Count);
        Assert.True(counts[D.Easy] < counts[D.Normal] && counts[D.Normal] < counts[D.Hard]);
        // An independent reader sees the song's tempo and meter at the start of the chart.
        var file = new MidiFile(new MemoryStream(song.Chart(D.Hard)), false);
        // Compared to two decimals because MIDI stores a tempo as whole microseconds per beat: 130
        // BPM becomes 461538, which reads back as about 130.0001.
        Assert.Equal(song.Tempo.BpmAt(0), file.Events[0].OfType<TempoEvent>().First().Tempo, 2);
        Assert.Equal(song.Tempo.BeatsPerBar, file.Events[0].OfType<TimeSignatureEvent>().First().Numerator);
        Assert.Equal(song.Tempo.Changes.Count(), file.Events[0].OfType<TempoEvent>().Count());
    }

    [Fact]
    public void The_song_catalogue_lists_every_song_with_its_files_and_picture()
    {
        XElement container = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "assets", "XmlData", "SongsData.xml")).Root!.Element("SongsDataContainer")!;
        // ToDictionary throws on a repeated key, so two catalogue entries with one id fail here
        // before any field is compared.
        var entries = container.Elements("Song").ToDictionary(e => (int)e.Attribute("id")!);
        Assert.Equal("Velmora Groove", entries[1].Element("Title")!.Value);
        foreach (GeneratedSong song in ShippedSongs.All)
        {
            XElement e = entries[song.Id];
            Assert.Equal(song.Title, e.Element("Title")!.Value);
            Assert.Equal(song.Time, e.Element("Time")!.Value);
            Assert.Equal(song.MidiFileName, e.Element("MidiFileName")!.Value);
            Assert.Equal(song.BackingClip, e.Element("AudioFileName")!.Value);
            Assert.Equal(song.GuitarClip, e.Element("GuitarAudioFileName")!.Value);
            // Parsed with the invariant culture, as the file writes a decimal point; under a
            // culture with a decimal comma the same text could be misread.
            Assert.Equal(song.NoteLongThreshold, float.Parse(e.Element("NoteLongThreshold")!.Value, System.Globalization.CultureInfo.InvariantCulture));
            Assert.False(string.IsNullOrWhiteSpace(e.Element("City")!.Value));
            Assert.Equal(song.BackgroundAtlas, e.Element("BackgroundAtlas")!.Value);
            Assert.Equal(song.BackgroundSprite, e.Element("BackgroundSprite")!.Value);
            // The atlas must hold this one sprite and nothing else.
            Assert.Equal([song.BackgroundSprite], GameViewArt.BackgroundAtlases[song.BackgroundAtlas]);
            // Its shape is known before a sample is made: a list of songs costs no rendering.
            Assert.True(GeneratedContent.TryGetShape("Audio/Music/" + song.BackingClip, out ClipShape shape));
            Assert.Equal(new ClipShape(2, GeneratedContent.SAMPLE_RATE, song.Frames), shape);
        }
    }

    [Fact]
    public void A_songs_picture_fills_both_shapes_and_differs_from_every_other()
    {
        var seen = new List<byte[]>();
        foreach (GeneratedSong song in ShippedSongs.All)
        {
            Texture2D wide = SongPictures.Draw(song.BackgroundSprite, 64, 32, song.Name)!;
            Texture2D upright = SongPictures.Draw(song.BackgroundSprite, 36, 64, song.Name)!;
            foreach (Texture2D t in new[] { wide, upright })
            {
                // Four bytes make a pixel and the fourth is its alpha, so every pixel has to be
                // opaque.
                Assert.All(Enumerable.Range(0, t.width * t.height), i => Assert.Equal(255, t.pixels[4 * i + 3]));
                // Something is drawn: the picture is not one flat colour.
                Assert.True(Enumerable.Range(0, t.width * t.height).Select(i => t.pixels[4 * i] / 16 * 256 + t.pixels[4 * i + 2] / 16).Distinct().Count() > 8);
            }
            // Only the wide pictures are compared, byte for byte; they share one size, so equal
            // arrays mean the same drawing.
            Assert.DoesNotContain(seen, p => p.SequenceEqual(wide.pixels));
            seen.Add(wide.pixels);
        }
        Assert.Null(SongPictures.Draw("NoSuchSong", 8, 8, "x"));
    }

    [Fact]
    public void Export_writes_a_songs_charts_and_clips_which_are_clean_as_long_as_the_song_and_in_its_tempo()
    {
        // The shortest song in a steady four: its beat is one a tempo estimate can find.
        GeneratedSong song = ShippedSongs.All.Where(s => s.Tempo.BeatsPerBar == 4 && s.Swing == 0 && s.Tempo.Changes.Count() == 1).MinBy(s => s.LengthSeconds)!;
        (WeakReference backing, WeakReference bass) = ExportAndListen(song, folder);

        // Minutes of sound are not kept once nobody plays them.
        GC.Collect();
        // Objects with finalizers survive the first collection until those have run; the second
        // collection then frees what they held.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(backing.IsAlive || bass.IsAlive, "a song's clip is still held by the content");
    }

    /// <summary>
    /// Inlining is forbidden so that the helper's locals end with its own stack frame. Inlined into
    /// the test, they could keep the sample arrays reachable and the collection check would fail
    /// though the content holds nothing.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (WeakReference, WeakReference) ExportAndListen(GeneratedSong song, string folder)
    {
        // The filter keeps paths with the song's name between a slash and an underscore. Five
        // files pass it: three charts and the two clips.
        int written = ContentExporter.ExportAll(folder, null, path => path.Contains("/" + song.Name + "_", StringComparison.Ordinal));

        Assert.Equal(5, written);
        foreach (D difficulty in new[] { D.Easy, D.Normal, D.Hard })
            Assert.Equal(song.Chart(difficulty), File.ReadAllBytes(Path.Combine(folder, "Audio", "Charts", song.Name + "_" + ChartBuilder.FileSuffix(difficulty))));
        Assert.True(GeneratedContent.TryGetClip("Audio/Music/" + song.BackingClip, out GeneratedClip? backing));
        Assert.True(GeneratedContent.TryGetClip("Audio/Music/" + song.GuitarClip, out GeneratedClip? bass));
        // A WAV file here is a 44 byte header and two bytes per sample. Samples.Length already
        // counts both channels: one second at 48000 Hz in stereo would be 96000 samples and 192044
        // bytes.
        Assert.Equal(44 + 2L * backing!.Samples.Length, new FileInfo(Path.Combine(folder, "Audio", "Music", song.BackingClip + ".wav")).Length);
        Assert.Equal((2, 1, song.Frames, song.Frames), (backing.Channels, bass!.Channels, backing.Frames, bass.Frames));
        SoundEffectsTests.AssertClean(backing);
        float[] left = AudioAnalysis.Channel(backing.Samples, 2, 0);
        double tempo = AudioAnalysis.EstimateTempo(left, GeneratedContent.SAMPLE_RATE, loop: false);
        double bpm = song.Tempo.BpmAt(0);
        // The estimate may lock onto the beat, its half or its double.
        Assert.True(new[] { bpm / 2, bpm, bpm * 2, bpm * 2 / 3, bpm * 3 / 2 }.Any(t => Math.Abs(tempo - t) <= 1.0), "tempo " + tempo + " for " + bpm);
        // The bass sounds as loud as the band, and together they do not clip.
        double db = AudioAnalysis.Db(AudioAnalysis.Rms(bass.Samples, 0, bass.Samples.Length) / AudioAnalysis.Rms(backing.Samples, 0, backing.Samples.Length));
        Assert.InRange(db, -3, 3);
        // The bass is mono, so each of its frames is added to both the left and the right sample
        // of the backing. The limit of -0.9 dB is a peak of about 0.90 of full scale.
        double peak = 0;
        for (int f = 0; f < bass.Frames; f++)
            peak = Math.Max(peak, Math.Max(Math.Abs(backing.Samples[2 * f] + bass.Samples[f]), Math.Abs(backing.Samples[2 * f + 1] + bass.Samples[f])));
        Assert.True(AudioAnalysis.Db(peak) <= -0.9);
        // The held notes sound at the chart's pitches.
        var held = song.Fingering.Notes.Where(n => n.Duration >= 0.8).ToList();
        Assert.NotEmpty(held);
        foreach (var n in held)
        {
            int start = (int)((n.Time + 0.1) * GeneratedContent.SAMPLE_RATE);
            double hz = AudioAnalysis.EstimateFundamental(bass.Samples[start..(start + GeneratedContent.SAMPLE_RATE / 2)], GeneratedContent.SAMPLE_RATE, 0);
            Assert.InRange(AudioAnalysis.Cents(hz, NoteNames.Frequency(n.Midi)), -20, 20);
        }
        // Every Hard note is heard: an onset of the bass track lies at each of its hits.
        List<double> onsets = AudioAnalysis.DetectOnsets(bass.Samples, GeneratedContent.SAMPLE_RATE);
        // Ghost notes, those under GHOST_VELOCITY, are left out of both counts. An onset within 30
        // ms either way counts as heard, and nine in ten are enough: 180 of 200 pass.
        int heard = song.Charts.Notes(D.Hard).Count(n => n.Velocity >= ChartBuilder.GHOST_VELOCITY && onsets.Any(o => Math.Abs(o - n.Time) <= 0.03));
        Assert.True(heard >= 0.9 * song.Charts.Notes(D.Hard).Count(n => n.Velocity >= ChartBuilder.GHOST_VELOCITY), heard + " of the played notes heard");
        // While it is held, asking again gives the same clip: it is made once.
        Assert.True(GeneratedContent.TryGetClip("Audio/Music/" + song.BackingClip, out GeneratedClip? again));
        Assert.Same(backing, again);
        // The references point at the sample arrays, not at the clip objects, since the arrays are
        // what takes the memory.
        return (new WeakReference(backing.Samples), new WeakReference(bass.Samples));
    }
}
