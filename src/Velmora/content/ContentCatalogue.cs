/*
 * Fills a content registry through three callbacks, pairing each resource path with a delegate
 * that makes the content. Register itself renders no samples and builds no charts; that work runs
 * when a delegate is invoked. Sample arrays pass through Mono or Stereo, which attach the clip
 * name, channel count and common sample rate.
 */
namespace Velmora.Content;

/// <summary>Every clip and file beyond the note packages, by path.</summary>
internal static class ContentCatalogue
{
    public static void Register(Action<string, Func<GeneratedClip>> addClip, Action<string, Func<byte[]>> addBinary,
        Action<string, Func<ClipShape>, Func<GeneratedClip>> addShapedClip)
    {
        for (int i = 1; i <= 12; i++)
        {
            // The lambda runs after the loop has moved on, and a for loop shares one variable
            // between its passes: capturing i would render number 13 for all twelve clips. The
            // path is built at once, so it can use i.
            int number = i;
            addClip("Audio/Slide/SlideFast" + i, () => Mono("SlideFast" + number, SlideNoise.Render(true, number)));
        }
        for (int i = 1; i <= 12; i++)
        {
            int number = i;
            addClip("Audio/Slide/SlideSlow" + i, () => Mono("SlideSlow" + number, SlideNoise.Render(false, number)));
        }
        addClip("Audio/Slide/SlideScrape", () => Mono("SlideScrape", SlideNoise.RenderScrape()));
        for (int i = 1; i <= 3; i++)
        {
            int number = i;
            addClip("Audio/Jingle/Jingle_" + i, () => Mono("Jingle_" + number, Jingles.Render(number)));
        }
        // The backing in every key: E is the loop every screen starts with; the others are made when a root is chosen.
        for (int key = 0; key < BackingTrack.KEYS; key++)
        {
            int k = key;
            addClip(BackingTrack.PathOf(k), () => Stereo(BackingTrack.NameOf(k), BackingTrack.Render(k)));
        }
        // A foreach variable is new on each pass, so these lambdas need no copy.
        foreach ((string name, int set, MetronomeSounds.Accent accent) in MetronomeSounds.All)
            addClip("Audio/Metronome/" + name, () => Mono(name, MetronomeSounds.Render(set, accent)));
        foreach (string name in GameSounds.Names)
            addClip("Audio/GameFx/" + name, () => Mono(name, GameSounds.Render(name)));
        // Backing and Guitar come from one lazy render, so whichever is asked for first pays for
        // both.
        addClip("Audio/Music/" + DemoSong.BACKING_CLIP, () => Stereo(DemoSong.BACKING_CLIP, DemoSong.Backing));
        addClip("Audio/Music/" + DemoSong.GUITAR_CLIP, () => Mono(DemoSong.GUITAR_CLIP, DemoSong.Guitar));
        foreach (string difficulty in new[] { "light", "medium", "hard" })
            addBinary("Audio/" + DemoSong.MIDI_FILE_NAME + difficulty + ".mid", () => DemoSong.Chart(difficulty));
        foreach (Songs.GeneratedSong song in Songs.ShippedSongs.All)
        {
            // The band and the bass of a song are made together: asking for one makes both.
            addShapedClip("Audio/Music/" + song.BackingClip, () => new ClipShape(2, GeneratedContent.SAMPLE_RATE, song.Frames), () => Stereo(song.BackingClip, song.Backing));
            // The shape is given without reading song.Bass, so its channel count must agree with
            // the wrapper beside it: 1 for Mono, 2 for Stereo.
            addShapedClip("Audio/Music/" + song.GuitarClip, () => new ClipShape(1, GeneratedContent.SAMPLE_RATE, song.Frames), () => Mono(song.GuitarClip, song.Bass));
            foreach (GuitarGame.Game.GameModel.DifficultyLevels difficulty in Enum.GetValues<GuitarGame.Game.GameModel.DifficultyLevels>())
                addBinary("Audio/" + song.MidiFileName + GuitarGame.Charts.ChartBuilder.FileSuffix(difficulty), () => song.Chart(difficulty));
        }
    }

    static GeneratedClip Mono(string name, float[] samples) => new(name, samples, 1, GeneratedContent.SAMPLE_RATE);

    /// <summary>
    /// Samples are interleaved, two per frame: frame f sits at 2f and 2f + 1.
    /// </summary>
    static GeneratedClip Stereo(string name, float[] samples) => new(name, samples, 2, GeneratedContent.SAMPLE_RATE);
}
