using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The song screen's practice-speed button: "Speed 100 %"; a click steps it 5 % slower, from 50 % back to
/// 100 %. The screen's − and + keys step it too (<see cref="Step"/>).
/// </summary>
public sealed class PracticeSpeedButton : UIButtonClick
{
    public override void ButtonClick() => SetPercent(PracticeSpeed.Percent <= PracticeSpeed.MIN_PERCENT ? PracticeSpeed.MAX_PERCENT : PracticeSpeed.Percent - PracticeSpeed.STEP_PERCENT);

    public void Step(int direction) => SetPercent(PracticeSpeed.Percent + Math.Sign(direction) * PracticeSpeed.STEP_PERCENT);

    void SetPercent(int percent)
    {
        PracticeSpeed.Percent = percent;
        Refresh();
    }

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    public static string Text() => "Speed " + PracticeSpeed.Label;

    public void Refresh()
    {
        TextRenderer? label = transform.Find("Label")?.GetComponent<TextRenderer>();
        if (label is not null) label.text = Text();
    }
}
