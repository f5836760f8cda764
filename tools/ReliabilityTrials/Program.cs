/*
 * Runs one trial chosen by the first argument and returns its exit code. Each trial first calls
 * Boot, which starts the engine without a window on a given data folder and collects the log in
 * one shared sink. Write and Check belong together: Write gives each document values that must
 * agree with each other, and Check reads them back after a kill and reports any that do not. Fuzz
 * feeds damaged copies of valid files to each reader through Run, which keeps the figures in a
 * Tally, while Clip measures a single load.
 */
using System.Diagnostics;
using System.Text;
using Velmora;
using Velmora.Guitar;
using Velmora.GuitarGame.SaveData;
using Velmora.Platform;
using Velmora.Utils;

// Trials run by hand, never in CI (see tools/reliability-trials.sh):
//   write DIR        writes settings, chords and saves in a loop until killed, printing the count
//   check DIR        after a kill: every document whole and consistent, stale temporary files removed
//   fuzz N           N seeded mutations per reader; prints escapes, slowest input and largest allocation
//   clip FILE        loads one clip file as the game would: time, allocation and peak memory
string mode = args.Length > 0 ? args[0] : "";
// A mode without its required argument falls through to Usage and exits with 2. Check and Clip
// return 1 for a problem or a refused clip, and 0 otherwise.
return mode switch
{
    "write" when args.Length > 1 => Trials.Write(args[1]),
    "check" when args.Length > 1 => Trials.Check(args[1]),
    "clip" when args.Length > 1 => Trials.Clip(args[1]),
    "fuzz" => Trials.Fuzz(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: ReliabilityTrials write DIR | check DIR | fuzz N");
    return 2;
}

static class Trials
{
    /// <summary>
    /// Shared by all trials; Run empties it after each reader, so the messages it prints belong to
    /// that reader alone.
    /// </summary>
    static readonly MemoryLogSink log = new();

    /// <summary>
    /// The sink is attached before the engine starts, so messages from the start are kept too.
    /// </summary>
    static void Boot(string dir)
    {
        Log.ClearSinks();
        Log.AddSink(log);
        VelmoraApp.Install();
        Runtime.Start(new HeadlessPlatform(), new RuntimeOptions { DataFolder = dir, Mute = true });
    }

    /// <summary>
    /// Never returns: the loop has no exit and the process has to be killed. Every value is derived
    /// from the round number i, which is what lets Check recognise a document mixed from two
    /// rounds.
    /// </summary>
    public static int Write(string dir)
    {
        Boot(dir);
        var save = new SaveGame();
        save.ResetSaveGame();
        for (long i = 1; ; i++)
        {
            var settings = new Settings();
            settings.ResetSettings();
            // Tempo and LaunchCounter get the same number, and Check compares them. The remainder
            // keeps the value within int however long the loop runs.
            settings.SetValue(Settings.SettingsValuesNames.Tempo, (int)(i % 100000));
            settings.SetValue(Settings.SettingsValuesNames.LaunchCounter, (int)(i % 100000));
            settings.SaveToKeyValueStore("Settings");

            var ids = new List<string>(ChordsManager.DEFAULT_CHORDS_LIST);
            // Rotates the list left by i modulo its length. With six ids, round 8 moves two to the
            // end, so the third default id comes first and becomes the active chord.
            for (int r = 0; r < i % ids.Count; r++) { ids.Add(ids[0]); ids.RemoveAt(0); }
            new UserChordsData { chordsIdsList = ids, activeChordId = ids[0] }.SaveToKeyValueStore("UserChordsData");

            save.currentStageIndex = (int)(i % 100000);
            // The flag is true in odd rounds and must match the parity of the stage index. This
            // survives the wrap because 100000 is even: round 100001 stores index 1 and true.
            save.isFXOn = i % 2 == 1;
            save.SaveToKeyValueStore("SaveGame");

            // Three documents are written per round, so the printed count goes 150, 300, 450.
            if (i % 50 == 0) Console.WriteLine(i * 3);
        }
    }

    public static int Clip(string file)
    {
        // A new folder name for each run keeps stored data from earlier runs out of the
        // measurement.
        Boot(Path.Combine(Path.GetTempPath(), "velmora-clip-" + Guid.NewGuid().ToString("N")));
        long before = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        AudioClip? clip = AudioClipLoader.LoadFile(file, "Clip");
        // Read before the precise allocation count below, so that the cost of counting is not part
        // of the time.
        double seconds = watch.Elapsed.TotalSeconds;
        long allocated = GC.GetTotalAllocatedBytes(true) - before;
        // The allocation covers the load alone and is rounded down to whole megabytes, but the
        // peak working set is that of the whole process, engine start included.
        Console.WriteLine((clip is null ? "refused" : "loaded " + clip.length.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s")
            + " in " + seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s, allocated " + allocated / (1024 * 1024) + " MB, peak working set "
            + Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024) + " MB");
        foreach (LogEntry e in log.Entries) if (e.Level == LogLevel.Error) Console.WriteLine("  " + e.Message);
        return clip is null ? 1 : 0;
    }

    public static int Check(string dir)
    {
        string store = Path.Combine(dir, "store");
        // Counted before Boot, because starting the engine is what should remove these files; the
        // same search after Boot must find none.
        int staleBefore = Directory.Exists(store) ? Directory.GetFiles(store, "*.tmp").Length : 0;
        Boot(dir);
        var problems = new List<string>();
        if (Directory.GetFiles(KeyValueStore.StoreFolder, "*.tmp").Length > 0) problems.Add("temporary files left after start");
        if (Directory.GetFileSystemEntries(KeyValueStore.StoreFolder, "*.bad").Length > 0) problems.Add("a document was set aside");

        // Settings are the first document Write saves, so a missing one is reported as well as an
        // unreadable one.
        Settings? settings = SerializationExtensions.LoadFromKeyValueStore<Settings>("Settings");
        if (settings is null) problems.Add("settings unreadable");
        else if (settings.GetIntValue(Settings.SettingsValuesNames.Tempo) != settings.GetIntValue(Settings.SettingsValuesNames.LaunchCounter))
            problems.Add("settings half of one write");

        UserChordsData? chords = SerializationExtensions.LoadFromKeyValueStore<UserChordsData>("UserChordsData");
        // A kill during the first round can leave no chords at all, so null is a problem only if
        // the key exists. The same holds for the save below.
        if (chords is null && KeyValueStore.HasKey("UserChordsData")) problems.Add("chords unreadable");
        else if (chords is not null && (chords.chordsIdsList is null || chords.chordsIdsList.Count != 6 || chords.activeChordId != chords.chordsIdsList[0]))
            problems.Add("chords half of one write");

        SaveGame? save = SerializationExtensions.LoadFromKeyValueStore<SaveGame>("SaveGame");
        if (save is null && KeyValueStore.HasKey("SaveGame")) problems.Add("save unreadable");
        else if (save is not null && save.isFXOn != (save.currentStageIndex % 2 == 1)) problems.Add("save half of one write");

        // Prints one line, for example "stale-tmp 1 ok", or FAIL followed by the problems
        // separated by semicolons.
        Console.WriteLine("stale-tmp " + staleBefore + (problems.Count == 0 ? " ok" : " FAIL " + string.Join("; ", problems)));
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Holds the figures for one reader. Accepted inputs and escaped exceptions are counted apart,
    /// so an input in neither group was refused in the normal way.
    /// </summary>
    sealed class Tally(string reader)
    {
        public int Inputs, Escapes, Accepted;
        public double SlowestMs;
        public long MostBytes;
        public string? FirstEscape;

        public void Print() => Console.WriteLine(reader.PadRight(26) + " inputs " + Inputs + ", accepted " + Accepted + ", escaped exceptions " + Escapes
            + ", slowest " + SlowestMs.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms, largest allocation "
            + (MostBytes / 1024.0 / 1024.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " MB" + (FirstEscape is null ? "" : " (first: " + FirstEscape + ")"));
    }

    /// <summary>Reads each damaged copy; allocation counted over the whole process (the Ogg decode runs on a worker).</summary>
    static void Run(Tally t, byte[] original, int count, Func<byte[], bool> read, bool mendOggPages = false)
    {
        // The seed alone decides the damage, so an escape reported as "seed 17" can be repeated
        // with Mutate(original, 17).
        for (int seed = 0; seed < count; seed++)
        {
            byte[] input = Mutate(original, seed);
            // Damage nearly always breaks a page checksum, and a decoder may then drop the page.
            // Mending even seeds lets damaged content get further in, while odd seeds still test
            // bad checksums.
            if (mendOggPages && seed % 2 == 0) MendOggChecksums(input);
            // Taken after the mutation, so only the reader's own work is measured.
            long before = GC.GetTotalAllocatedBytes(true);
            var watch = Stopwatch.StartNew();
            try { if (read(input)) t.Accepted++; }
            catch (Exception e) { t.Escapes++; t.FirstEscape ??= "seed " + seed + ": " + e.GetType().Name + " " + e.Message; }
            t.SlowestMs = Math.Max(t.SlowestMs, watch.Elapsed.TotalMilliseconds);
            t.MostBytes = Math.Max(t.MostBytes, GC.GetTotalAllocatedBytes(true) - before);
            t.Inputs++;
        }
        t.Print();
        if (Environment.GetEnvironmentVariable("TRIALS_LOG") == "1") foreach (var e in log.Entries.Take(5)) Console.WriteLine("   " + e.Message);
        log.Clear();
    }

    public static int Fuzz(int count)
    {
        string dir = Path.Combine(Path.GetTempPath(), "velmora-fuzz-" + Guid.NewGuid().ToString("N"));
        Boot(dir);
        try
        {
            byte[] ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Tone1kStereo44k.ogg"));
            Run(new Tally("Ogg"), ogg, count, d => AudioClipLoader.Load(d, "Fuzz", "fuzz.ogg") is not null, mendOggPages: true);

            // 4000 samples at half volume, written as two channels at 22050 Hz, make 2000 frames
            // or about 0.09 s of sound.
            var tone = new float[4000];
            for (int i = 0; i < tone.Length; i++) tone[i] = MathF.Sin(i * 0.05f) * 0.5f;
            byte[] wav = Wav16(tone, 2, 22050);
            Run(new Tally("WAV"), wav, count, d => AudioClipLoader.Load(d, "Fuzz", "fuzz.wav") is not null);

            byte[] chart = Resources.Load<TextAsset>("Audio/Charts/Groove_hard.mid")!.bytes;
            Run(new Tally("MIDI chart"), chart, count, d =>
            {
                // A new builder for each input keeps the LastError of one from being read as the
                // result of the next.
                var builder = new Velmora.GuitarGame.Game.MidiController();
                builder.GetMidiData(d, "fuzz.mid", 0.3f, 1.5f);
                return builder.LastError is null;
            });

            // All the document types are loaded under the one key "Fuzz", so each input overwrites
            // the same file.
            string file = KeyValueStore.FileFor("Fuzz");
            Directory.CreateDirectory(KeyValueStore.StoreFolder);
            foreach ((string name, Func<bool> load) in new (string, Func<bool>)[]
            {
                ("Settings", () => SerializationExtensions.LoadFromKeyValueStore<Settings>("Fuzz") is not null),
                ("UserChordsData", () => SerializationExtensions.LoadFromKeyValueStore<UserChordsData>("Fuzz") is not null),
                ("SaveGame", () => SerializationExtensions.LoadFromKeyValueStore<SaveGame>("Fuzz") is not null),
                ("XmlData/GameData.xml", () => SerializationExtensions.LoadFromKeyValueStore<GameDataContainer>("Fuzz") is not null),
                ("XmlData/SongsData.xml", () => SerializationExtensions.LoadFromKeyValueStore<SongsDataContainer>("Fuzz") is not null),
                ("XmlData/AchievementsData.xml", () => SerializationExtensions.LoadFromKeyValueStore<AchievementsDataContainer>("Fuzz") is not null),
                ("Xml/ChordDefs.xml", () => SerializationExtensions.LoadFromKeyValueStore<ChordsContainer>("Fuzz") is not null),
                ("LocalizedResorces/Strings/English.xml", () => SerializationExtensions.LoadFromKeyValueStore<Velmora.Utils.Localization.ResourcesCollection>("Fuzz") is not null),
            })
            {
                byte[] valid = Encoding.UTF8.GetBytes(ValidDocument(name));
                // The whole delegate is timed, so the figures for documents include writing the
                // file and clearing up, not just parsing.
                Run(new Tally(name), valid, count, d =>
                {
                    File.WriteAllBytes(file, d);
                    // The file was changed without going through the store, so the store is
                    // pointed at the folder again before loading.
                    KeyValueStore.UseFolder(dir);
                    bool ok = load();
                    // Removes documents that were set aside, which would otherwise pile up over
                    // thousands of inputs.
                    foreach (string bad in Directory.GetFileSystemEntries(KeyValueStore.StoreFolder, "*.bad")) File.Delete(bad);
                    return ok;
                });
            }
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Gives the undamaged text to mutate. Names ending in .xml are read from the shipped assets;
    /// the others are built in memory and serialized, with SaveGame as the default case.
    /// </summary>
    static string ValidDocument(string name)
    {
        if (name.EndsWith(".xml", StringComparison.Ordinal)) return File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", name));
        switch (name)
        {
            case "Settings":
                var s = new Settings();
                s.ResetSettings();
                return s.XmlSerializeToString();
            case "UserChordsData":
                return new UserChordsData { chordsIdsList = [.. ChordsManager.DEFAULT_CHORDS_LIST], activeChordId = "G;7;1" }.XmlSerializeToString();
            default:
                var g = new SaveGame();
                g.ResetSaveGame();
                return g.XmlSerializeToString();
        }
    }

    /// <summary>
    /// Builds a 16-bit PCM file from interleaved samples, which must lie between -1 and 1 to fit a
    /// short after scaling.
    /// </summary>
    static byte[] Wav16(float[] x, int channels, int rate)
    {
        // The 44-byte header is followed by two bytes per sample: 4000 samples give 8044 bytes, a
        // RIFF size of 8036 and a data size of 8000. The stream writes straight into this array
        // and cannot grow, so the length has to be exact.
        var d = new byte[44 + x.Length * 2];
        var w = new BinaryWriter(new MemoryStream(d));
        w.Write("RIFF"u8); w.Write(36 + x.Length * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16); w.Write("data"u8); w.Write(x.Length * 2);
        foreach (float v in x) w.Write((short)(v * 32767));
        return d;
    }

    /// <summary>
    /// Applies one to four random edits to a copy, leaving the original intact for the next seed.
    /// </summary>
    static byte[] Mutate(byte[] original, int seed)
    {
        var rng = new Random(seed);
        var d = new List<byte>(original);
        int edits = 1 + rng.Next(4);
        // An edit can remove everything that is left, and the count check then stops before an
        // empty list is indexed.
        for (int e = 0; e < edits && d.Count > 0; e++)
        {
            int at = rng.Next(d.Count);
            switch (rng.Next(7))
            {
                case 0: d[at] = (byte)rng.Next(256); break;
                case 1: d[at] = new byte[] { 0x00, 0xFF, 0x7F, 0x80 }[rng.Next(4)]; break;
                case 2: d[at] ^= (byte)(1 << rng.Next(8)); break;
                // One time in four the data is cut off from this point; otherwise 1 to 16 bytes
                // go, limited to what remains.
                case 3: d.RemoveRange(at, rng.Next(4) == 0 ? d.Count - at : Math.Min(d.Count - at, 1 + rng.Next(16))); break;
                case 4: { var junk = new byte[1 + rng.Next(64)]; rng.NextBytes(junk); d.InsertRange(at, junk); break; }
                // Repeats up to 256 bytes in place. GetRange returns a copy, so the insertion does
                // not disturb its own source.
                case 5: { int len = Math.Min(d.Count - at, 1 + rng.Next(256)); d.InsertRange(at, d.GetRange(at, len)); break; }
                // Fills up to four neighbouring bytes with high values, which can turn a size
                // field into a very large number.
                default: for (int i = 0; i < 4 && at + i < d.Count; i++) d[at + i] = rng.Next(2) == 0 ? (byte)0xFF : (byte)0x7F; break;
            }
        }
        return d.ToArray();
    }

    /// <summary>
    /// Recomputes the checksum of each Ogg page in place, stopping at the first page whose marker
    /// or length no longer fits and leaving the rest untouched.
    /// </summary>
    static void MendOggChecksums(byte[] d)
    {
        var table = new uint[256];
        // Lookup table for the Ogg CRC, which uses polynomial 0x04C11DB7 with the highest bit
        // first and so differs from the reflected CRC-32 of zip files.
        for (uint i = 0; i < 256; i++) { uint r = i << 24; for (int j = 0; j < 8; j++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1; table[i] = r; }
        for (int p = 0; p + 27 <= d.Length;)
        {
            if (d[p] != 'O' || d[p + 1] != 'g' || d[p + 2] != 'g' || d[p + 3] != 'S' || p + 27 + d[p + 26] > d.Length) return;
            int length = 27 + d[p + 26];
            // A page is its 27-byte header, the segment table and the segments. Two segments of
            // 255 and 10 bytes give 27 + 2 + 265 = 294.
            for (int i = 0; i < d[p + 26]; i++) length += d[p + 27 + i];
            if (p + length > d.Length) return;
            // The checksum is defined over the page with its own field set to zero, so the old
            // value must be cleared before the sum is taken.
            d.AsSpan(p + 22, 4).Clear();
            uint crc = 0;
            for (int i = 0; i < length; i++) crc = (crc << 8) ^ table[((crc >> 24) ^ d[p + i]) & 0xFF];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(p + 22), crc);
            // The length is at least 27, so the walk always moves forward and ends.
            p += length;
        }
    }
}
