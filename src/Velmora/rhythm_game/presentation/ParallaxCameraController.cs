using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>A camera that enters the scene with its animation.</summary>
public sealed class ParallaxCameraController : Component
{
    public const string ENTER_STATE = "EnterCamera";

    public Animator? animator;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    public void PlayStart() => animator?.Play(ENTER_STATE);
}
