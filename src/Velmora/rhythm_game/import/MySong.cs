using System.Globalization;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Library;
using Velmora.Platform;

namespace Velmora.GuitarGame.Import;

/// <summary>
/// One MIDI file of the player's "songs" folder as the song list and the game see it: read and charted on
/// a worker, its sound rendered on workers (or read from the cache), and why it cannot be played when it
/// cannot. Reads from the main thread never wait for the workers, except <see cref="TakeAudio"/> when
/// the song is to be played at once.
/// </summary>
public sealed class MySong : ILibrarySong
{
    readonly object gate = new();
    readonly MySongsFolder folder;
    SongImport? import;
    string? problem;
    SongRenderer? renderer;
    volatile bool rendered;
    volatile bool read;
    Task? renderTask;

    internal MySong(MySongsFolder folder, string fileName, string fullPath, long size, DateTime modified, string? problem)
    {
        this.folder = folder;
        FileName = fileName;
        FullPath = fullPath;
        Size = size;
        Modified = modified;
        this.problem = problem;
        if (problem is not null) read = true;
    }

    /// <summary>The file's name in the folder: unique there and stable across starts.</summary>
    public string FileName { get; }

    public string Key => FileName;

    public SongOrigin Origin => SongOrigin.MySong;
    internal string FullPath { get; }
    internal long Size { get; }
    internal DateTime Modified { get; }

    /// <summary>The track-name meta event of the file's first track, else the file's name.</summary>
    public string Title => import?.Title ?? Path.GetFileNameWithoutExtension(FileName);

    /// <summary>Why it cannot be played, for the list ("larger than 8 MB", "no notes", …); none when it can or may.</summary>
    public string? Problem { get { lock (gate) return problem; } }

    /// <summary>True once the file has been read (or refused).</summary>
    public bool IsRead => read;

    /// <summary>True once its sound is rendered and cached: it plays at once.</summary>
    public bool IsRendered => rendered;

    /// <summary>0 to 1: a tenth for reading and charting, the rest the render of its sound.</summary>
    public float Progress
    {
        get
        {
            if (!read) return 0f;
            if (rendered) return 1f;
            SongRenderer? r = renderer;
            return 0.1f + 0.89f * (r?.Progress ?? 0f);
        }
    }

    public SongImport? Import => import;

    public double Tempo => import?.Parts.TempoBpm ?? 0;
    public float Length => (float)(import?.LengthSeconds ?? 0);

    /// <summary>The part the bass plays, as the player reads it.</summary>
    public string BassPart => import?.Bass?.Title ?? "";

    /// <summary>The parts a player may give the bass (all but the drums).</summary>
    public IReadOnlyList<SongPart> Parts => import?.Parts.Playable() ?? new List<SongPart>();

    public IReadOnlyList<string> BassParts
    {
        get
        {
            IReadOnlyList<SongPart> parts = Parts;
            var names = new List<string>(parts.Count);
            foreach (SongPart p in parts) names.Add(p.Title);
            return names;
        }
    }

    public void ChooseBassPart(int index)
    {
        IReadOnlyList<SongPart> parts = Parts;
        if (index < 0 || index >= parts.Count) return;
        ChoosePart(parts[index]);
        Prepare();
    }

    public float NoteLongThreshold => SongImport.NOTE_LONG_THRESHOLD;

    public byte[]? ChartBytes(GameModel.DifficultyLevels difficulty) => import?.Charts is null ? null : import.ChartBytes(difficulty);

    /// <summary>The notes each chart holds (Easy, Normal, Hard).</summary>
    public int ChartNotes(GameModel.DifficultyLevels difficulty) => import?.Charts?.Notes(difficulty).Count ?? 0;

    internal string AudioKey => SongAudioCache.Key(import!.Hash, import.Bass!.Id, folder.BandSound);

    internal string AudioKeyAt(int percent) => SongAudioCache.Key(import!.Hash, import.Bass!.Id, folder.BandSound, percent);

    /// <summary>Reads the file and charts it; on the preparing worker.</summary>
    internal void ReadNow()
    {
        if (read) return;
        byte[]? data = MySongsFolder.ReadCapped(FullPath, out string? fault);
        SongImport? song = null;
        string? why = fault;
        if (data is not null)
        {
            string? partId = null;
            try
            {
                string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(data)).ToLowerInvariant();
                partId = folder.Choices.PartFor(hash);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            song = SongImport.Read(FileName, data, partId, out why);
        }
        lock (gate)
        {
            import = song;
            problem = why;
        }
        if (song is not null)
        {
            if (song.Mended.Count > 0) Log.Info("My song \"" + FileName + "\" was mended: " + string.Join("; ", song.Mended) + ".");
            rendered = SongAudioCache.Exists(AudioKey);
            Log.Info("My song \"" + FileName + "\": \"" + song.Title + "\", the bass plays " + song.Bass!.Title + ", "
                + song.Charts!.Notes(GameModel.DifficultyLevels.Hard).Count.ToString(CultureInfo.InvariantCulture) + " notes on Hard.");
        }
        else
        {
            Log.Warning("My song \"" + FileName + "\" cannot be played: " + why + ".");
        }
        read = true;
    }

    /// <summary>Renders and caches the sound unless it is cached; on a worker. True when the sound is there.</summary>
    internal bool RenderNow()
    {
        ReadNow();
        SongImport? song = import;
        if (song is null) return false;
        if (rendered) return true;
        string key = AudioKey;
        if (SongAudioCache.Exists(key))
        {
            rendered = true;
            return true;
        }
        var r = folder.NewRenderer();
        renderer = r;
        try
        {
            RenderInto(r, song, key);
            lock (gate)
            {
                // Another part may have been chosen meanwhile: this render is then only kept in the cache.
                if (key != AudioKey) return false;
                rendered = true;
            }
            Log.Info("My song \"" + FileName + "\": its sound was rendered and kept in the cache.");
            // The render's working buffers are hundreds of megabytes. Given back at once, with a pause, only where no
            // sound can be interrupted (a song prepared for a start on it); behind the song list, in the background.
            if (folder.RenderInBackground) GC.Collect(2, GCCollectionMode.Optimized, blocking: false);
            else CompactMemory();
            return true;
        }
        catch (Exception e) when (e is OutOfMemoryException or IOException or InvalidOperationException)
        {
            lock (gate) problem = "its sound could not be made: " + e.Message;
            Log.Error("My song \"" + FileName + "\": its sound could not be made: " + e.Message);
            return false;
        }
        finally
        {
            renderer = null;
        }
    }

    /// <summary>A method of its own, so the rendered arrays are gone once it returns.</summary>
    static void RenderInto(SongRenderer renderer, SongImport song, string key) => SongAudioCache.Write(key, renderer.Render(song));

    /// <summary>Starts the render on a worker (a no-op when it is cached or under way).</summary>
    public Task Prepare()
    {
        lock (gate)
        {
            renderTask ??= Task.Run(() => { RenderNow(); });
            return renderTask;
        }
    }

    /// <summary>Renders now unless it is rendered, waiting for a render under way (for tools and tests).</summary>
    public void WaitForRender() => Prepare().GetAwaiter().GetResult();

    /// <summary>Gives the part <paramref name="part"/> to the bass, stored for this song; the charts are made again and the sound follows.</summary>
    public void ChoosePart(SongPart part)
    {
        SongImport? song = import;
        if (song is null || part.IsDrums || !song.Parts.Parts.Contains(part)) return;
        lock (gate)
        {
            song.Choose(part);
            renderTask = null;
            rendered = SongAudioCache.Exists(AudioKey);
        }
        folder.Choices.Set(song.Hash, ReferenceEquals(part, song.Parts.ChooseBass()) ? null : part.Id);
        Log.Info("My song \"" + FileName + "\": the bass plays " + part.Title + ".");
    }

    /// <summary>
    /// The song's two tracks, rendered here and now when they are not cached yet (a render under way is waited
    /// for); none when the song cannot be played. For tools and tests: the game reads each track as its clip needs it.
    /// </summary>
    public SongAudio? TakeAudio()
    {
        if (!EnsureRendered(out string key)) return null;
        if (SongAudioCache.TryRead(key, out SongAudio? audio)) return audio;
        if (!RenderAgain(key, out key)) return null;
        return SongAudioCache.TryRead(key, out audio) ? audio : null;
    }

    bool EnsureRendered(out string key)
    {
        Prepare().GetAwaiter().GetResult();
        key = import is null ? "" : AudioKey;
        return import is not null && rendered;
    }

    /// <summary>The cache was cleared or damaged meanwhile: the file is dropped and the sound made again.</summary>
    bool RenderAgain(string key, out string now)
    {
        SongAudioCache.Remove(key);
        lock (gate)
        {
            rendered = false;
            renderTask = null;
        }
        return EnsureRendered(out now);
    }

    /// <summary>
    /// A clip of one of the song's tracks whose samples are read when first needed (on a worker while the game
    /// counts in, or for a preview), from the cache, rendered first when they are not there.
    /// </summary>
    AudioClip? TrackClip(bool backing)
    {
        SongImport? song = import;
        if (song?.Bass is null || Problem is not null) return null;
        int frames = (int)Math.Ceiling(song.LengthSeconds * SongRenderer.RATE);
        return new AudioClip(Title + (backing ? " (backing)" : " (bass)"), backing ? 2 : 1, SongRenderer.RATE, frames, () => ReadTrack(backing));
    }

    float[]? ReadTrack(bool backing)
    {
        if (!EnsureRendered(out string key)) return null;
        if (SongAudioCache.TryReadTrack(key, backing, out float[]? samples)) return samples;
        if (!RenderAgain(key, out key)) return null;
        return SongAudioCache.TryReadTrack(key, backing, out samples) ? samples : null;
    }

    /// <summary>
    /// A clip of one of the song's tracks played at <paramref name="percent"/> of its tempo: rendered from the notes
    /// at that tempo when first read, and kept in the cache like the song's own sound.
    /// </summary>
    public AudioClip? TrackAtSpeed(bool backing, int percent)
    {
        if (percent >= 100) return TrackClip(backing);
        SongImport? song = import;
        if (song?.Bass is null || Problem is not null) return null;
        int frames = SongRenderer.FramesAt(song, percent / 100.0);
        return new AudioClip(Title + (backing ? " (backing)" : " (bass)") + "@" + percent, backing ? 2 : 1, SongRenderer.RATE, frames,
            () => ReadTrackAtSpeed(backing, percent));
    }

    /// <summary>The two tracks at a speed, for tools and tests: rendered unless cached.</summary>
    public SongAudio? TakeAudioAtSpeed(int percent)
    {
        float[]? band = ReadTrackAtSpeed(true, percent), bass = ReadTrackAtSpeed(false, percent);
        return band is null || bass is null ? null : new SongAudio(band, bass, SongRenderer.RATE);
    }

    float[]? ReadTrackAtSpeed(bool backing, int percent)
    {
        ReadNow();
        SongImport? song = import;
        if (song?.Bass is null) return null;
        // One render per speed: the second track waits for it and reads the cache.
        lock (speedGate)
        {
            string key = AudioKeyAt(percent);
            if (SongAudioCache.TryReadTrack(key, backing, out float[]? samples)) return samples;
            if (heldAtSpeed is { } held && held.Key == key) return backing ? held.Audio.Backing : held.Audio.Bass;
            SongAudio audio;
            try { audio = folder.NewRenderer().Render(song, percent / 100.0); }
            catch (Exception e) when (e is OutOfMemoryException or IOException or InvalidOperationException)
            {
                Log.Error("My song \"" + FileName + "\": its sound at " + PracticeSpeed.Text(percent) + " could not be made: " + e.Message);
                return null;
            }
            SongAudioCache.Write(key, audio);
            Log.Info("My song \"" + FileName + "\": its sound at " + PracticeSpeed.Text(percent) + " was rendered and kept in the cache.");
            // Without a disk cache the other track is taken from this render.
            heldAtSpeed = SongAudioCache.Folder is null ? (key, audio) : null;
            return backing ? audio.Backing : audio.Bass;
        }
    }

    readonly object speedGate = new();
    (string Key, SongAudio Audio)? heldAtSpeed;

    /// <summary>A full collection that also compacts the large arrays, so the memory goes back to the system.</summary>
    static void CompactMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public AudioClip? LoadBacking() => TrackClip(backing: true);

    public AudioClip? LoadBass() => TrackClip(backing: false);

    public override string ToString() => FileName;
}
