/*
 * Builds the chord XML by trying fret combinations on the four strings. Generate goes through each
 * root and formula name, Variants ranks what Search and Evaluate accept, and AppendChord writes up
 * to two fingerings per chord. Search fills one shared array, so Evaluate copies a shape before it
 * is kept. Ties in the ranking are broken by the frets themselves, so the text repeats from run to
 * run and can be compared with the shipped file.
 */
using System.Text;

namespace Velmora.Tests.Instrument;

/// <summary>
/// Writes the chord definitions for the four-string bass: for every root and chord name the best playable
/// fingering with the root as lowest note, and a second one higher up the neck where a good one exists.
/// </summary>
public static class ChordDefsGenerator
{
    /// <summary>
    /// With the muted state and frets 0 to 17, each string has 19 choices, which makes 19^4 =
    /// 130,321 combinations per chord. Raising the limit slows generation quickly.
    /// </summary>
    const int MAX_SEARCH_FRET = 17;
    const int MAX_STRETCH = 3;
    const int MUTED = -1;

    /// <summary>
    /// Frets runs from the lowest string to the highest, with -1 for a muted one. Position is the
    /// lowest fretted fret, or 0 when only open strings sound.
    /// </summary>
    public readonly record struct Fingering(int[] Frets, int Score, int Position);

    public static string Generate()
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        sb.Append("<ChordsCollection>\n  <ChordXmlDataArray>\n");
        foreach (string root in BassChordTheory.Roots)
        {
            foreach (string name in BassChordTheory.Formulas.Keys)
            {
                List<Fingering> variants = Variants(root, name);
                for (int v = 0; v < variants.Count; v++) AppendChord(sb, root, name, v + 1, variants[v].Frets);
            }
        }
        sb.Append("  </ChordXmlDataArray>\n</ChordsCollection>\n");
        return sb.ToString();
    }

    public static List<Fingering> Variants(string root, string name)
    {
        int rootPc = BassChordTheory.RootPitchClass(root);
        int[] formula = BassChordTheory.Formulas[name];
        int[] required = BassChordTheory.CharacteristicTones(name);
        var rootLowest = new List<Fingering>();
        var frets = new int[4];
        Search(0, frets, rootPc, formula, required, rootLowest);
        // List.Sort does not keep equal elements in order, so equal scores are settled by
        // comparing frets. Without that the choice between them would not be fixed.
        rootLowest.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : CompareFrets(a.Frets, b.Frets));
        var result = new List<Fingering>();
        if (rootLowest.Count == 0) return result;
        Fingering first = rootLowest[0];
        result.Add(first);
        foreach (Fingering f in rootLowest)
        {
            // The second variant must start on another string or lie at least 4 frets away, in
            // either direction. This also rules out the first fingering itself.
            bool elsewhere = LowestString(f.Frets) != LowestString(first.Frets) || Math.Abs(f.Position - first.Position) >= 4;
            // The allowance of 130 points still admits a shape with one tone and one string fewer,
            // which costs 100 + 20 = 120.
            if (elsewhere && f.Score >= first.Score - 130)
            {
                result.Add(f);
                break;
            }
        }
        return result;
    }

    static void Search(int s, int[] frets, int rootPc, int[] formula, int[] required, List<Fingering> found)
    {
        if (s == 4)
        {
            Fingering? f = Evaluate(frets, rootPc, formula, required);
            if (f is not null) found.Add(f.Value);
            return;
        }
        for (int fret = MUTED; fret <= MAX_SEARCH_FRET; fret++)
        {
            frets[s] = fret;
            Search(s + 1, frets, rootPc, formula, required, found);
        }
    }

    static Fingering? Evaluate(int[] frets, int rootPc, int[] formula, int[] required)
    {
        int first = -1, last = -1, sounding = 0, lowFret = int.MaxValue, highFret = int.MinValue, lowest = int.MaxValue;
        var tones = new HashSet<int>();
        var notes = new HashSet<int>();
        int unisons = 0;
        for (int s = 0; s < 4; s++)
        {
            if (frets[s] == MUTED) continue;
            if (first < 0) first = s;
            last = s;
            sounding++;
            int note = BassChordTheory.OpenStrings[s] + frets[s];
            // Example: fret 2 on the G string is 43 + 2 = 45. For root D (2) that gives 43 % 12 =
            // 7, a fifth.
            int interval = ((note - rootPc) % 12 + 12) % 12;
            if (Array.IndexOf(formula, interval) < 0) return null;
            tones.Add(interval);
            if (!notes.Add(note)) unisons++;
            if (note < lowest) lowest = note;
            if (frets[s] > 0)
            {
                lowFret = Math.Min(lowFret, frets[s]);
                highFret = Math.Max(highFret, frets[s]);
            }
        }
        // The sounding strings must be neighbours: strings 0 and 2 alone span three places but
        // count two, so they are refused.
        if (sounding < 2 || last - first + 1 != sounding) return null;
        if (lowest % 12 != rootPc) return null;
        foreach (int t in required) if (!tones.Contains(t)) return null;
        int stretch = lowFret == int.MaxValue ? 0 : highFret - lowFret;
        if (stretch > MAX_STRETCH) return null;
        // Open strings mixed with notes far up the neck cannot be strummed as one shape.
        bool anyOpen = false;
        for (int s = 0; s < 4; s++) if (frets[s] == 0) anyOpen = true;
        if (anyOpen && highFret > 5) return null;
        int position = lowFret == int.MaxValue ? 0 : lowFret;
        // Example: C major as x 3 2 0 has 3 tones, 3 strings, stretch 1, position 2 and highest
        // fret 3, so it scores 300 + 60 - 6 - 6 - 3 = 345.
        int score = tones.Count * 100 + sounding * 20 - stretch * 6 - position * 3 - (highFret == int.MinValue ? 0 : highFret) - unisons * 30;
        // Search goes on writing to the same array, so the result needs its own copy.
        return new Fingering((int[])frets.Clone(), score, position);
    }

    static int LowestString(int[] frets)
    {
        for (int s = 0; s < frets.Length; s++) if (frets[s] != MUTED) return s;
        return -1;
    }

    static int CompareFrets(int[] a, int[] b)
    {
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return 0;
    }

    static void AppendChord(StringBuilder sb, string root, string name, int derivation, int[] frets)
    {
        sb.Append("    <ChordXmlData>\n");
        sb.Append("      <keynote>").Append(root).Append("</keynote>\n");
        sb.Append("      <name>").Append(name).Append("</name>\n");
        // The format has six positions. The first two are written as muted, and the bass strings
        // take positions 2 to 5.
        sb.Append("      <fretPositions>x x");
        foreach (int f in frets) sb.Append(' ').Append(f == MUTED ? "x" : f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        sb.Append("</fretPositions>\n");
        sb.Append("      <derivation>").Append(derivation).Append("</derivation>\n");
        sb.Append("      <fingersPositions>0 0 0 0 0 0</fingersPositions>\n");
        sb.Append("    </ChordXmlData>\n");
    }
}
