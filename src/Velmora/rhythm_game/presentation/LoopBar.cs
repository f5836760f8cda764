using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// The section loop on the progress bar: a drag along the bar (pressed at one end of the section, let go at the
/// other) sets the loop; the section is shown as a band on the bar, and a line under it tells the loop and how the
/// last pass went.
/// </summary>
public sealed class LoopBar : Component, IPointerDownHandler, IPointerUpHandler
{
    public GameController? controller;
    /// <summary>The band over the looped section, sized on the bar's width.</summary>
    public Image? band;
    public TextRenderer? label;
    public float barWidth = 680f;

    float? pressedAt;
    Action? onLoopChange;

    protected override void Start()
    {
        controller ??= FindObjectOfType<GameController>();
        if (controller is not null) controller.OnLoopChange += onLoopChange ??= Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (controller is not null && onLoopChange is not null) controller.OnLoopChange -= onLoopChange;
    }

    public void OnPointerDown(PointerEventData eventData) => pressedAt = Fraction(eventData.position);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (pressedAt is not float from || controller?.Model is not GameModel model) return;
        pressedAt = null;
        float? to = Fraction(eventData.position);
        if (to is null || !controller.IsGameRun && model.GameState != GameModel.GameStates.Pause) return;
        controller.SetLoop(from * model.TrackLength, to.Value * model.TrackLength);
    }

    /// <summary>Where along the bar a point of the view lies, 0 to 1; none off the bar.</summary>
    float? Fraction(Vector2 view)
    {
        if (GetComponent<BoxCollider2D>() is not BoxCollider2D c || !Physics2D.TryGetScreenRect(c, out Rect r) || r.width <= 0) return null;
        return Mathf.Clamp01((view.x - r.x) / r.width);
    }

    public void Refresh()
    {
        GameController? g = controller;
        GameModel? model = g?.Model;
        bool on = g is not null && model is not null && g.IsLooping && model.TrackLength > 0;
        if (band is not null)
        {
            band.gameObject.SetActive(on);
            if (on)
            {
                float a = (float)(g!.LoopStart / model!.TrackLength), b = (float)(g.LoopEnd / model.TrackLength);
                band.size = new Vector2(Mathf.Max(2f, (b - a) * barWidth), band.size.y);
                band.transform.localPosition = new Vector3(((a + b) * 0.5f - 0.5f) * barWidth, band.transform.localPosition.y, 0f);
            }
        }
        if (label is null) return;
        if (!on)
        {
            label.text = "";
            return;
        }
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string text = "LOOP " + g!.LoopStart.ToString("0.0", inv) + "–" + g.LoopEnd.ToString("0.0", inv) + " s";
        if (g.LoopPasses.Count > 0)
        {
            GameController.LoopPass p = g.LoopPasses[^1];
            text += "  ·  pass " + p.Number.ToString(inv) + ": " + p.Score.ToString(inv) + " points, " + p.Hits.ToString(inv) + " hit, " + p.Misses.ToString(inv) + " missed";
        }
        label.text = text;
    }
}
