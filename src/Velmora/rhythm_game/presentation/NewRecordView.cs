using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>The pop-up of a score above the stored best, showing that score.</summary>
public sealed class NewRecordView : UIPopupAnimate
{
    public TextRenderer? scoreText;

    public override void Show()
    {
        base.Show();
        if (scoreText is not null && GameManager.Instance.currentGameModel is GameModel model)
            scoreText.text = model.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
