using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>Scrolls a lane's stripes down at the speed of the notes; they stand still while the game is paused.</summary>
public class StringPathAnimation : Component
{
    public const float TOP_Y = 10f;
    public const float BOTTOM_Y = -7.41f;

    public Transform? stripes;
    /// <summary>Phase of the scroll, 0 to 1.</summary>
    public float time;

    GameModel.ModelFloatAction? onStep;

    protected override void OnEnable()
    {
        onStep ??= Step;
        GameModel.OnDeltaTimeChange += onStep;
    }

    protected override void OnDisable()
    {
        if (onStep is not null) GameModel.OnDeltaTimeChange -= onStep;
    }

    public void Step(float deltaTime)
    {
        float falling = GameModel.FALLING_TIME_DOTS > 0 ? GameModel.FALLING_TIME_DOTS : GameModel.DEFAULT_FALLING_TIME_DOTS;
        time += deltaTime / falling;
        if (time > 1f) time -= 1f;
        if (stripes is not null)
        {
            Vector3 p = stripes.localPosition;
            stripes.localPosition = new Vector3(p.x, Mathf.LerpUnclamped(TOP_Y, BOTTOM_Y, time), p.z);
        }
    }
}
