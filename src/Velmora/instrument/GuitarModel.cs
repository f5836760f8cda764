using Velmora.Platform;
using Velmora.Utils.Localization;

namespace Velmora.Guitar;

/// <summary>The instrument as the playing scenes see it: nut, first fret, fret wires and the spawned templates.</summary>
public class GuitarModel : Component
{
    /// <summary>Each fret is this fraction of the one before it.</summary>
    public const double fretDistanceRatio = 0.9439305663108826;

    /// <summary>Width of the open-string touch area around the nut.</summary>
    public const float emptyStringAreaWidth = 2.0f;

    public int fretsCount = 24;
    public float nutPositionX = -28.93f;
    public float firstFretLength = 4.18f;
    public float fretsLength = 55.84f;
    public float soloModeNormalUIHeight = 0.14f;
    public float soloModeSmallGuitarHeight = 0.095f;

    /// <summary>Template of the string hit effect.</summary>
    public GameObject? stringEffect;
    /// <summary>Template of the note-name hint.</summary>
    public GameObject? fretNameInfo;
    /// <summary>Template of the chord player's note-name hint.</summary>
    public GameObject? fretNameRiffInfo;
    /// <summary>Template of the message bubble.</summary>
    public GameObject? messageInfo;

    public LocalizedString guitarName = new("GuitarName", "Bass");

    float[]? fretsScreenPositionsX;

    /// <summary>
    /// The x of each fret wire in the fretboard's units, ascending; entry i closes fret i + 1. Computed once,
    /// on the first request, with the fields as they are then.
    /// </summary>
    public float[] FretsScreenPositionsX => fretsScreenPositionsX ??= ComputeFretPositions(fretsCount, nutPositionX, firstFretLength);

    protected override void Awake() => guitarName.Load();

    /// <summary>Wire positions in single precision, as the touch geometry of the scenes expects them.</summary>
    public static float[] ComputeFretPositions(int count, float nutX, float firstFret)
    {
        if (count < 0) count = 0;
        float r = (float)fretDistanceRatio;
        float oneMinusR = 1f - r;
        var positions = new float[count];
        for (int i = 0; i < count; i++)
            positions[i] = nutX + firstFret * (1f - MathF.Pow(r, i + 1)) / oneMinusR;
        return positions;
    }
}
