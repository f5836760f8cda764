/*
 * Turns one deserialized pattern definition into numeric rows, once, in the constructor; step text
 * that cannot be parsed is logged, not thrown, so the list can end up shorter than the source or
 * empty.
 */
using System.Globalization;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>A pattern of the definitions with its steps parsed: each row is measure, beat, ticks, length, velocity (0: full), target.</summary>
public class Strumming
{
    public const int ROW_FIELDS = 6;

    public int ID;
    public int Metrum;
    public List<double[]> StringTiming = new();
    public string Name = "";

    public Strumming(StrummingXmlData data)
    {
        ID = data.id;
        Metrum = data.metrum;
        Name = data.name?.Trim() ?? "";
        if (data.stringTiming is null) return;
        foreach (string? text in data.stringTiming)
        {
            // Two blanks in a row yield an empty field: "1 1  0 0 0 1" splits into seven and the
            // whole row is dropped.
            string[] fields = (text ?? "").Split(' ');
            if (fields.Length != ROW_FIELDS)
            {
                Log.Error("Error in parsing xmlData (stringTiming wrong number of elements)");
                continue;
            }
            var row = new double[ROW_FIELDS];
            for (int i = 0; i < ROW_FIELDS; i++)
            {
                // A failed or non-finite field keeps the array's initial 0 and its row stays: "1 x
                // 0 0 0 1" gives 1, 0, 0, 0, 0, 1.
                if (double.TryParse(fields[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)) row[i] = v;
                else Log.Error("Error in parsing xmlData (stringTiming)");
            }
            StringTiming.Add(row);
        }
    }
}
