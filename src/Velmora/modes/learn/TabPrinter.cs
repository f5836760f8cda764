using System.Globalization;
using System.Text;

namespace Velmora.Guitar.Learn;

/// <summary>
/// A bass part as four-line tablature, as bass tab is written: the G string on top, the E string at the bottom,
/// each note its fret number on its string, bars between bar lines. Above the strings a line numbers the bars
/// and a line counts the beats. The grid is a sixteenth note a step, three characters a step, so a two-digit
/// fret fits with room to read; a note that lands on a step its string already uses takes the next free one.
/// </summary>
public static class TabPrinter
{
    public const int STEP_WIDTH = 3;
    public const int STEPS_PER_QUARTER = 4;
    public const int DEFAULT_WIDTH = 100;
    const string LABELS = "GDAE";

    /// <summary>The whole part: a heading, then systems of as many bars as fit in <paramref name="width"/> characters.</summary>
    public static string Print(LearnPart part, int width = DEFAULT_WIDTH)
    {
        var sb = new StringBuilder();
        double bpm = part.Tempo.BpmAt(0);
        sb.Append(part.Title).Append(" (").Append(Math.Round(bpm).ToString(CultureInfo.InvariantCulture)).Append(" BPM, ")
            .Append(part.Tempo.BeatsPerBar.ToString(CultureInfo.InvariantCulture)).Append('/')
            .Append(part.Tempo.BeatUnit.ToString(CultureInfo.InvariantCulture)).Append(')').Append('\n');
        List<string[]> bars = Bars(part);
        int barWidth = bars.Count > 0 ? bars[0][0].Length : 0;
        int perLine = Math.Max(1, (width - 2) / Math.Max(1, barWidth));
        for (int first = 0; first < bars.Count; first += perLine)
        {
            sb.Append('\n');
            int last = Math.Min(bars.Count, first + perLine);
            for (int row = 0; row < 6; row++)
            {
                var line = new StringBuilder(row >= 2 ? LABELS[row - 2] + "|" : "  ");
                for (int b = first; b < last; b++) line.Append(bars[b][row]);
                sb.Append(line.ToString().TrimEnd()).Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>Each bar as six rows: its number, the beat count, then the G, D, A and E strings, each ending in a bar line.</summary>
    public static List<string[]> Bars(LearnPart part)
    {
        double perBar = part.Tempo.QuartersPerBar;
        int steps = Math.Max(1, (int)Math.Round(perBar * STEPS_PER_QUARTER));
        int stepsPerBeat = Math.Max(1, (int)Math.Round(part.Tempo.QuartersPerBeat * STEPS_PER_QUARTER));
        int barCount = part.Notes.Count == 0 ? 0 : part.BarAt(part.EndSeconds - 1e-6) + 1;
        foreach (FingeredNote n in part.Notes) barCount = Math.Max(barCount, part.BarAt(n.Time) + 1);
        var cells = new string?[barCount, 4, steps];
        foreach (FingeredNote n in part.Notes)
        {
            double quarter = part.Tempo.QuarterAt(Math.Max(0, n.Time));
            int bar = part.BarAt(n.Time);
            int step = Math.Clamp((int)Math.Round((quarter - bar * perBar) * STEPS_PER_QUARTER), 0, steps - 1);
            int s = Math.Clamp(n.String, 0, 3);
            // Faster than the grid: the note moves on to the next free step of its string, into the next bar if need be.
            while (bar < barCount && cells[bar, s, step] is not null)
            {
                if (++step < steps) continue;
                step = 0;
                bar++;
            }
            if (bar >= barCount) continue;
            cells[bar, s, step] = n.Fret.ToString(CultureInfo.InvariantCulture);
        }

        var bars = new List<string[]>(barCount);
        int barWidth = steps * STEP_WIDTH + 1;
        for (int bar = 0; bar < barCount; bar++)
        {
            var rows = new string[6];
            rows[0] = (bar + 1).ToString(CultureInfo.InvariantCulture).PadRight(barWidth);
            var count = new StringBuilder(barWidth);
            for (int step = 0; step < steps; step++)
                count.Append((step % stepsPerBeat == 0 ? (step / stepsPerBeat + 1).ToString(CultureInfo.InvariantCulture) : "").PadRight(STEP_WIDTH));
            rows[1] = count.Append(' ').ToString();
            for (int s = 0; s < 4; s++)
            {
                var line = new StringBuilder(barWidth);
                for (int step = 0; step < steps; step++)
                    line.Append((cells[bar, s, step] ?? "").PadRight(STEP_WIDTH, '-'));
                rows[2 + s] = line.Append('|').ToString();
            }
            bars.Add(rows);
        }
        return bars;
    }
}
