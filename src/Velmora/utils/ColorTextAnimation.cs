namespace Velmora.Utils;

/// <summary>The colour transition of text labels; an object without sprites ends at once, without a warning.</summary>
public class ColorTextAnimation : ColorAnimation
{
    public void AnimateColorWithTime(Platform.Color color, float time) => Animate(color, time, warnWithoutSprites: false);

    /// <summary>The speed has no effect: the colour is reached in the next frame.</summary>
    public void AnimateColorWithSpeed(Platform.Color color, float speed) => Animate(color, 0f, warnWithoutSprites: false);
}
