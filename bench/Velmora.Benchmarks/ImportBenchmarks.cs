using BenchmarkDotNet.Attributes;
using Velmora.Content;
using Velmora.GuitarGame.Import;
using Velmora.Tests.RhythmGame;

namespace Velmora.Benchmarks;

/// <summary>
/// Importing a player's MIDI file of four minutes and 15 tracks: reading it, choosing the bass part,
/// fingering and charting it at three difficulties and rendering the band and the bass, on all cores;
/// then the same file a second time, its sound read from the cache.
/// </summary>
[MemoryDiagnoser]
public class ImportBenchmarks
{
    BenchApp? app;
    string songs = "";

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp("import");
        songs = Path.Combine(app.DataFolder, MySongsFolder.FOLDER);
        Directory.CreateDirectory(songs);
        File.WriteAllBytes(Path.Combine(songs, "four-minutes.mid"), FourMinuteSong());
        // The bass's note clips are the program's own content, made once per install: made here, not timed.
        Import();
    }

    [GlobalCleanup]
    public void Cleanup() => app?.Dispose();

    [IterationSetup(Target = nameof(ImportAndRender))]
    public void ClearCache()
    {
        if (SongAudioCache.Folder is { } folder && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>A first start on the file: everything made.</summary>
    [Benchmark]
    public int ImportAndRender() => Import();

    /// <summary>A second start: read and charted again, the sound read from the cache.</summary>
    [Benchmark]
    public int ImportFromCache() => Import();

    int Import()
    {
        var folder = new MySongsFolder(songs);
        MySong song = folder.Songs()[0];
        folder.WaitForWork();
        SongAudio audio = song.TakeAudio() ?? throw new InvalidOperationException("the song did not import: " + song.Problem);
        return audio.Frames + song.ChartNotes(GuitarGame.Game.GameModel.DifficultyLevels.Hard);
    }

    /// <summary>
    /// Four minutes at 120 beats per minute in 15 tracks: a conductor track, drums, a fingered bass and twelve
    /// other parts across the General MIDI families, with volumes and pans as a sequencer writes them.
    /// </summary>
    public static byte[] FourMinuteSong()
    {
        const int beats = 480;
        var song = new SongMidi();
        song.NewTrack("Four Minutes").Tempo(0, 500_000);
        int[] roots = [40, 45, 43, 38];
        SongMidi.Track drums = song.NewTrack("Drums");
        SongMidi.Track bass = song.NewTrack("Bass").Program(1, 33).Control(0, 1, 7, 110);
        for (int b = 0; b < beats; b++)
        {
            double t = b * 0.5;
            for (int s = 0; s < 4; s++) drums.Note(9, 42, t + s * 0.125, t + s * 0.125 + 0.05, 70 + 20 * (s % 2));
            drums.Note(9, b % 2 == 0 ? 36 : 38, t, t + 0.1, 110);
            if (b % 16 == 0) drums.Note(9, 49, t, t + 0.5, 100);
            int root = roots[b / 8 % 4];
            bass.Note(1, root, t, t + 0.22, 100);
            bass.Note(1, root + (b % 2 == 0 ? 7 : 12), t + 0.25, t + 0.45, 85);
        }
        (string Name, int Program, int Octave, double Step, double Hold, int Voices)[] parts =
        [
            ("Piano", 0, 60, 0.5, 0.45, 3), ("E. Piano", 4, 60, 1.0, 0.9, 3), ("Organ", 16, 48, 2.0, 1.9, 3),
            ("Clean Guitar", 27, 52, 0.25, 0.2, 2), ("Drive Guitar", 29, 40, 0.5, 0.4, 2), ("Strings", 48, 55, 4.0, 3.9, 4),
            ("Pad", 89, 60, 4.0, 3.9, 3), ("Brass", 61, 60, 1.0, 0.6, 3), ("Lead", 81, 72, 0.25, 0.22, 1),
            ("Flute", 73, 76, 0.5, 0.45, 1), ("Choir", 52, 60, 2.0, 1.9, 3), ("Vibes", 11, 72, 0.5, 0.4, 2),
        ];
        for (int p = 0; p < parts.Length; p++)
        {
            var (name, program, octave, step, hold, voices) = parts[p];
            int channel = p < 9 ? p + 2 : p + 3;
            SongMidi.Track track = song.NewTrack(name).Program(channel, program)
                .Control(0, channel, 7, 70 + 4 * p).Control(0, channel, 10, 10 + 9 * p);
            int[] chord = [0, 4, 7, 11];
            int n = 0;
            for (double t = 0; t < beats * 0.5 - 0.01; t += step, n++)
            {
                int root = roots[(int)(t / 4) % 4] % 12;
                for (int v = 0; v < voices; v++)
                {
                    int key = octave + root + chord[(v + (voices == 1 ? n : 0)) % chord.Length];
                    track.Note(channel, key, t, t + hold, 70 + (n * 7 + v * 13) % 40);
                }
            }
        }
        return song.Build();
    }
}
