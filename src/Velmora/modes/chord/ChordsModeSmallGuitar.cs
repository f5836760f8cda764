using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// The chord diagram: a small copy of the fretboard with a dot on every fretted string of the chord,
/// moved so that the chord's lowest fret sits near the left edge of the view.
/// </summary>
public sealed class ChordsModeSmallGuitar : Component
{
    public const int MaxFretIndexToMove = 16;
    public const string FINGERS = "Fingers";
    public static readonly float[] startYPositions = [1.0f, 0.6f, 0.2f, -0.2f, -0.6f, -1.0f];

    public GuitarModel? guitarModel;
    public FingerPosition[] fingers = [];
    public ChordsManager? chordsManager;
    /// <summary>The browser: a chord browsed shows only while it is open.</summary>
    public ChordsPanel? chordsPanel;
    Vector3 currentPosition;
    bool shownBrowsing;
    Vector2 fingerPosition;
    float targetX;
    float cameraHalfWidth;
    float scaleFactor = 1f;
    ChordsManager.ChordChangeAction? refreshHandler;

    public float TargetX => targetX;
    public Chord? ShownChord { get; private set; }

    protected override void Awake()
    {
        chordsManager ??= GameManager.Existing?.ChordsManager ?? ChordsManager.Instance;
        guitarModel ??= FindObjectOfType<GuitarModel>();
        Transform? holder = transform.Find(FINGERS);
        if (holder is not null && fingers.Length == 0) fingers = holder.GetComponentsInChildren<FingerPosition>(true);
    }

    protected override void OnEnable()
    {
        Camera? cam = Camera.main;
        cameraHalfWidth = cam is null ? 0f : cam.orthographicSize * cam.aspect;
        scaleFactor = transform.localScale.x;
        ChordsManager.OnLibaryChordChange += refreshHandler ??= RefreshFingersPositions;
        ChordsManager.OnActiveChordChange += refreshHandler;
        RefreshFingersPositions();
    }

    protected override void OnDisable()
    {
        ChordsManager.OnLibaryChordChange -= refreshHandler;
        ChordsManager.OnActiveChordChange -= refreshHandler;
    }

    protected override void Update()
    {
        if (Browsing != shownBrowsing) RefreshFingersPositions();
    }

    bool Browsing => chordsPanel is not null && chordsPanel.IsOpen();

    /// <summary>
    /// The chord being played, else the one browsed while the browser is open. A chosen chord button wins
    /// over the browser's last look, so the diagram never shows a chord other than the one heard; with no
    /// chord held the dots go, as open strings ring.
    /// </summary>
    public void RefreshFingersPositions()
    {
        ChordsManager? manager = chordsManager ?? ChordsManager.Instance;
        shownBrowsing = Browsing;
        Chord? chord = manager?.ActiveChord ?? (shownBrowsing || chordsPanel is null ? manager?.ActiveLibaryChord : null);
        if (chord is null)
        {
            if (manager is null) return;
            ShownChord = null;
            MoveToFret(0);
            for (int i = 0; i < fingers.Length; i++) fingers[i].Hide();
            return;
        }
        ShownChord = chord;
        MoveToFret(chord.FirstFretIndex);
        int[] positions = chord.FretPositions;
        for (int i = 0; i < positions.Length && i < fingers.Length; i++)
        {
            if (positions[i] <= 0) fingers[i].Hide();
            else fingers[i].SetUp(i, CalculateFingerPosition(i, positions[i]));
        }
    }

    public void MoveToFret(int index)
    {
        targetX = GetTransformPositionX(Math.Clamp(index, 0, MaxFretIndexToMove));
        currentPosition = transform.position;
        transform.position = new Vector3(targetX, currentPosition.y, currentPosition.z);
    }

    public Vector2 CalculateFingerPosition(int stringIndex, int fretIndex)
    {
        fingerPosition.y = startYPositions[Math.Clamp(stringIndex, 0, startYPositions.Length - 1)] * 2f;
        GuitarModel? model = guitarModel;
        if (model is null) return fingerPosition;
        float[] wires = model.FretsScreenPositionsX;
        int f = Math.Min(fretIndex, wires.Length);
        fingerPosition.x = f < 2 ? model.nutPositionX + model.firstFretLength * 0.5f : (wires[f - 2] + wires[f - 1]) * 0.5f;
        return fingerPosition;
    }

    public float GetTransformPositionX(int fretIndex)
    {
        Camera? cam = Camera.main;
        float camX = cam?.transform.position.x ?? 0f;
        GuitarModel? model = guitarModel;
        if (model is null) return camX;
        int g = fretIndex - 2;
        if (g < 0) return camX - cameraHalfWidth - model.nutPositionX * scaleFactor - 0.25f;
        float[] wires = model.FretsScreenPositionsX;
        float x = camX - cameraHalfWidth - wires[Math.Min(g, wires.Length - 1)] * scaleFactor;
        return g < 3 ? x - 0.15f : x;
    }
}
