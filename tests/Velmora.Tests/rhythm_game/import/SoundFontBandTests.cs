/*
 * Checks which SoundFont the band of an imported song plays on: one named by path, one placed in
 * the songs folder, or the program's own sound when the named file is damaged. SineSoundFont
 * builds a tiny valid font in memory, RenderWith renders the same song with a given setting, and
 * the test compares the backings. The path is a static of MySongsFolder, so it is set before each
 * folder is made and cleared in Dispose.
 */
using System.Text;
using Velmora.GuitarGame.Import;

namespace Velmora.Tests.RhythmGame.Import;

[Collection("Engine")]
public sealed class SoundFontBandTests : IDisposable
{
    readonly RhythmGameHost game = new();

    public void Dispose()
    {
        // Static state outlives the test, and a path left here would change the band in later
        // tests.
        MySongsFolder.SoundFontPath = null;
        game.Dispose();
    }

    /// <summary>
    /// The smallest SoundFont a synthesizer plays: one looped sample (a 100 Hz sine), one instrument on it and
    /// one preset (bank 0, program 0) for it.
    /// </summary>
    internal static byte[] SineSoundFont()
    {
        const int rate = 48000, frames = 48000;
        var smpl = new List<byte>();
        // The 46 zero samples after the sine are the silence the SoundFont format asks for behind
        // each sample.
        for (int i = 0; i < frames + 46; i++)
        {
            // At 48,000 frames a second a 100 Hz cycle is 480 frames long, and the amplitude of
            // 12000 stays well within 16 bits.
            short v = i < frames ? (short)(12000 * Math.Sin(2 * Math.PI * 100 * i / rate)) : (short)0;
            smpl.AddRange(BitConverter.GetBytes(v));
        }
        // Names are fixed fields of 20 bytes filled up with zeros; a longer one would throw in
        // CopyTo.
        byte[] Name(string s) { var b = new byte[20]; Encoding.ASCII.GetBytes(s).CopyTo(b, 0); return b; }
        byte[] U16(int v) => BitConverter.GetBytes((ushort)v);
        byte[] U32(long v) => BitConverter.GetBytes((uint)v);
        // A chunk is its four-letter id, the length of its body and the body. Chunks nest, so the
        // inner ones are built first and each length follows from the bytes already there.
        byte[] Chunk(string id, params byte[][] parts)
        {
            var body = parts.SelectMany(p => p).ToList();
            if (body.Count % 2 == 1) body.Add(0);
            return [.. Encoding.ASCII.GetBytes(id), .. U32(body.Count), .. body];
        }
        byte[] List(string kind, params byte[][] chunks) => Chunk("LIST", [Encoding.ASCII.GetBytes(kind), .. chunks]);

        byte[] info = List("INFO", Chunk("ifil", U16(2), U16(1)), Chunk("isng", Encoding.ASCII.GetBytes("EMU8000\0")), Chunk("INAM", Encoding.ASCII.GetBytes("Sine\0\0")));
        byte[] sdta = List("sdta", Chunk("smpl", smpl.ToArray()));
        // This record has to come to 38 bytes, since readers find the number of presets by
        // dividing the chunk's length; instrument records are 22 bytes and sample records 46 in
        // the same way.
        byte[] Phdr(string name, int preset, int bank, int bag) => [.. Name(name), .. U16(preset), .. U16(bank), .. U16(bag), .. U32(0), .. U32(0), .. U32(0)];
        byte[] Bag(int gen, int mod) => [.. U16(gen), .. U16(mod)];
        byte[] Gen(int op, int amount) => [.. U16(op), .. U16(amount)];
        byte[] Inst(string name, int bag) => [.. Name(name), .. U16(bag)];
        // The loop from 4800 to 43200 spans 38400 frames, exactly 80 cycles of the sine, so it
        // repeats without a click. Key 43 is about 98 Hz, close to the sample's 100.
        byte[] Shdr(string name, long start, long end, long loopStart, long loopEnd, int pitch, int type) =>
            [.. Name(name), .. U32(start), .. U32(end), .. U32(loopStart), .. U32(loopEnd), .. U32(rate), (byte)pitch, 0, .. U16(0), .. U16(type)];
        // Each table ends in a closing record whose index marks where the last real entry stops:
        // the instrument's bags 0 and 2 give it generators 0 and 1. Generator 41 links the preset
        // to its instrument, 54 turns looping on and 53 names the sample; 41 and 53 must come last
        // in their zones.
        byte[] pdta = List("pdta",
            Chunk("phdr", Phdr("Sine", 0, 0, 0), Phdr("EOP", 0, 0, 1)),
            Chunk("pbag", Bag(0, 0), Bag(1, 0)),
            Chunk("pmod", new byte[10]),
            Chunk("pgen", Gen(41, 0), Gen(0, 0)),
            Chunk("inst", Inst("Sine", 0), Inst("EOI", 1)),
            Chunk("ibag", Bag(0, 0), Bag(2, 0)),
            Chunk("imod", new byte[10]),
            Chunk("igen", Gen(54, 1), Gen(53, 0), Gen(0, 0)),
            Chunk("shdr", Shdr("Sine", 0, frames, 4800, 43200, 43, 1), Shdr("EOS", 0, 0, 0, 0, 0, 0)));
        return Chunk("RIFF", Encoding.ASCII.GetBytes("sfbk"), info, sdta, pdta);
    }

    /// <summary>
    /// The path has to be set before the folder reads its songs. A new folder each time stands for
    /// a new start, while the sound cache on disk is shared between the calls.
    /// </summary>
    static SongAudio RenderWith(string? soundFont, string dir)
    {
        MySongsFolder.SoundFontPath = soundFont;
        var folder = new MySongsFolder(dir);
        MySong song = folder.Songs()[0];
        folder.WaitForWork();
        return song.TakeAudio()!;
    }

    /// <summary>
    /// The root mean square, a measure of loudness; an empty array would throw in Average.
    /// </summary>
    static double Rms(float[] x) => Math.Sqrt(x.Average(v => (double)v * v));

    [Fact]
    public void A_named_or_placed_soundfont_plays_the_band_and_a_damaged_one_leaves_the_programs_own()
    {
        string dir = Path.Combine(game.Host.DataFolder, MySongsFolder.FOLDER);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "song.mid"), MySongsFolderTests.SmallSong());
        string good = Path.Combine(game.Host.DataFolder, "sine.sf2"), bad = Path.Combine(game.Host.DataFolder, "bad.sf2");
        File.WriteAllBytes(good, SineSoundFont());
        // The first 200 bytes end inside the sample data, so the headers promise far more than the
        // file holds.
        File.WriteAllBytes(bad, SineSoundFont()[..200]);

        // This one comes first: it is the reference for the others, and it leaves in the cache the
        // render that the damaged font falls back on.
        SongAudio own = RenderWith(null, dir);
        SongAudio withFont = RenderWith(good, dir);
        SongAudio withDamaged = RenderWith(bad, dir);

        Assert.True(game.Log.Info("SoundFont \"" + good + "\" read: the band of imported songs plays on it."));
        // Only the start of the message is compared, because the reason in brackets depends on
        // what the reader tripped over.
        Assert.Contains(game.Host.Log.Entries, e => e.Message.StartsWith("SoundFont \"" + bad + "\" cannot be read (", StringComparison.Ordinal));
        Assert.True(Rms(withFont.Backing) > 0.01);
        // At 96,000 values a second for the two channels, this compares seconds 2 to 4. The chord
        // comes in at 2.5 s after the lead-in, so the stretch holds real sound.
        Assert.NotEqual(own.Backing.Skip(96000 * 2).Take(96000 * 2), withFont.Backing.Skip(96000 * 2).Take(96000 * 2));
        // The damaged one shares the program's own render, read back from the cache (16-bit).
        Assert.True(own.Backing.Zip(withDamaged.Backing).Max(p => Math.Abs(p.First - p.Second)) < 1e-4);

        // Without --soundfont, one placed beside the songs is played.
        string placed = Path.Combine(dir, "Band.SF2");
        // The upper-case extension shows that the search for a placed font does not depend on
        // case.
        File.Copy(good, placed);
        // The same null setting as in the first render; only the placed file is new, so a
        // different sound must come from it.
        SongAudio withPlaced = RenderWith(null, dir);
        Assert.True(game.Log.Info("SoundFont \"" + placed + "\" read: the band of imported songs plays on it."));
        Assert.NotEqual(own.Backing.Skip(96000 * 2).Take(96000 * 2), withPlaced.Backing.Skip(96000 * 2).Take(96000 * 2));
    }
}
