using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The switch between the solo screen's two states. Its picture is a frame of four corners: spread out
/// (its clip played) in the normal state, offering the full screen; drawn in, offering the way back.
/// </summary>
public class ChangeSoloModeGUIStateButton : UIButtonSceneManagerClick
{
    public const string CLIP = "ChangeSoloModeGUIState";

    public ClipAnimation? animation;

    protected override void Start()
    {
        base.Start();
        animation ??= GetComponent<ClipAnimation>();
        SoloModeGUIManager? manager = FindObjectOfType<SoloModeGUIManager>();
        if (animation is null) return;
        if (manager is null || manager.CurrentGuiState == SoloModeGUIManager.GuiStates.Normal) animation.Play();
    }

    /// <summary>Builds the button: a face of a size with the four corners of its sign.</summary>
    public static ChangeSoloModeGUIStateButton Build(Transform parent, string name, Vector2 size, string layer, int order)
    {
        ChangeSoloModeGUIStateButton button = GuiWidgets.Button<ChangeSoloModeGUIStateButton>(parent, name, "", Vector3.zero, size, order);
        button.buttonClickAction = GUIModel.GuiActions.ChangeUIMode;
        button.gameObject.SetActive(false);
        var clip = new AnimationClip(CLIP);
        float arm = size.y * 0.2f, thick = size.y * 0.07f, inner = size.y * 0.08f, outer = size.y * 0.26f, reach = (arm - thick) * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            float sx = i % 2 == 0 ? -1f : 1f, sy = i < 2 ? 1f : -1f;
            var corner = new GameObject("Corner" + i);
            corner.transform.SetParent(button.transform, false);
            corner.transform.localPosition = new Vector3(sx * inner, sy * inner, -0.01f);
            // Drawn in, each L points away from the middle (back to the normal view); spread out it points in, framing the full screen.
            GuiWidgets.Quad(corner.transform, "Across", new Vector3(sx * reach, 0f, 0f), new Vector2(arm, thick), GuiArt.LABEL, order + 1);
            GuiWidgets.Quad(corner.transform, "Down", new Vector3(0f, sy * reach, 0f), new Vector2(thick, arm), GuiArt.LABEL, order + 1);
            clip.SetCurve(corner.name, AnimatedProperty.LocalPositionX, AnimationCurve.EaseInOut(0f, sx * inner, 0.25f, sx * outer));
            clip.SetCurve(corner.name, AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, sy * inner, 0.25f, sy * outer));
            clip.SetCurve(corner.name + "/Across", AnimatedProperty.LocalPositionX, AnimationCurve.EaseInOut(0f, sx * reach, 0.25f, -sx * reach));
            clip.SetCurve(corner.name + "/Down", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, sy * reach, 0.25f, -sy * reach));
        }
        ClipAnimation anim = button.gameObject.AddComponent<ClipAnimation>();
        anim.clip = clip;
        anim.useUnscaledTime = true;
        button.animation = anim;
        foreach (SpriteRenderer sr in button.gameObject.GetComponentsInChildren<SpriteRenderer>(true)) sr.sortingLayerName = layer;
        button.gameObject.SetActive(true);
        return button;
    }
}
