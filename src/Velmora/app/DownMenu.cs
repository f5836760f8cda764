using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The fold-out menu: a button with three bars that folds a column of buttons up out of itself and back
/// down. A scene builds one from its entries; each entry is a scene-manager button carrying a GUI action,
/// and the entry for the other mode is a <see cref="PlayModeButton"/>.
/// </summary>
public static class DownMenu
{
    public const string ROOT = "DownMenu";
    public const string CLIP = "DownMenuFold";
    public const float ENTRY_WIDTH = 2.7f;
    public const float ENTRY_HEIGHT = 0.58f;
    public const float ENTRY_GAP = 0.1f;
    public const float FOLD_TIME = 0.22f;
    public const int ORDER = 200;

    /// <summary>One button of the menu, by object name, label and action.</summary>
    public readonly record struct Entry(string Name, string Label, GUIModel.GuiActions Action, bool PlayMode = false, GameManager.Scenes? Scene = null);

    public static readonly Entry SettingsEntry = new("SettingsButton", "Settings", GUIModel.GuiActions.Settings);
    public static readonly Entry PlayModeEntry = new("PlayModeButton", "Riff player", GUIModel.GuiActions.ChangePlayMode, PlayMode: true);
    public static readonly Entry ChordModeEntry = new("ChordModeButton", "Chords", GUIModel.GuiActions.ChangePlayMode, Scene: GameManager.Scenes.ChordModeScene);
    public static readonly Entry RhythmGameEntry = new("GameButton", "Rhythm game", GUIModel.GuiActions.Survey);
    public static readonly Entry CreditsEntry = new("CreditsButton", "Credits", GUIModel.GuiActions.AboutUs);
    public static readonly Entry MoreAppsEntry = new("MoreAppsButton", "More apps", GUIModel.GuiActions.MoreApps);

    /// <summary>
    /// Builds the menu under <paramref name="parent"/>: its button at the root's origin with the column
    /// above it, left edges aligned (or right edges, with <paramref name="alignRight"/>), first entry lowest.
    /// </summary>
    public static UIDownMenuButton Build(Transform parent, Vector3 localPosition, Vector2 buttonSize, IReadOnlyList<Entry> entries, bool alignRight = false)
    {
        var root = new GameObject(ROOT);
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = localPosition;

        UIDownMenuButton button = GuiWidgets.Button<UIDownMenuButton>(root.transform, "DownMenuButton", "", Vector3.zero, buttonSize, ORDER + 10);
        button.buttonClickAction = GUIModel.GuiActions.DownMenuButton;
        // Three bars: the menu's sign.
        float barW = MathF.Min(buttonSize.x, buttonSize.y) * 0.62f, barH = buttonSize.y * 0.08f;
        for (int i = 0; i < 3; i++)
            GuiWidgets.Quad(button.transform, "Bar" + i, new Vector3(0f, (1 - i) * buttonSize.y * 0.2f, -0.01f), new Vector2(barW, barH), GuiArt.LABEL, ORDER + 11);

        var column = new GameObject(UIDownMenuButton.BUTTONS);
        column.transform.SetParent(root.transform, false);
        float side = alignRight ? -1f : 1f;
        float x = side * (ENTRY_WIDTH - buttonSize.x) * 0.5f;
        float bottom = buttonSize.y * 0.5f + ENTRY_GAP * 2f;
        float height = entries.Count * (ENTRY_HEIGHT + ENTRY_GAP) + ENTRY_GAP;
        var clip = new AnimationClip(CLIP);

        SpriteRenderer back = GuiWidgets.Plate(column.transform, "Back", new Vector3(x, bottom + height * 0.5f, 0f), new Vector2(ENTRY_WIDTH + 0.24f, height + 0.1f), ORDER);
        back.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(ENTRY_WIDTH + 0.24f, height + 0.1f);
        Fold(clip, "Back", bottom + height * 0.5f, 0f);

        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            float y = bottom + ENTRY_GAP + ENTRY_HEIGHT * 0.5f + i * (ENTRY_HEIGHT + ENTRY_GAP);
            var size = new Vector2(ENTRY_WIDTH, ENTRY_HEIGHT);
            UIBaseButton b = e.PlayMode
                ? GuiWidgets.Button<PlayModeButton>(column.transform, e.Name, e.Label, new Vector3(x, y, 0f), size, ORDER + 5, 0.28f)
                : e.Scene is GameManager.Scenes scene
                    ? GuiWidgets.Button<UISceneButton>(column.transform, e.Name, e.Label, new Vector3(x, y, 0f), size, ORDER + 5, 0.28f)
                    : GuiWidgets.Button<UIButtonSceneManagerClick>(column.transform, e.Name, e.Label, new Vector3(x, y, 0f), size, ORDER + 5, 0.28f);
            if (b is UISceneButton target && e.Scene is GameManager.Scenes to) target.scene = to;
            b.buttonClickAction = e.Action;
            Fold(clip, e.Name, y, 0f);
        }

        ClipAnimation animation = column.AddComponent<ClipAnimation>();
        animation.clip = clip;
        animation.useUnscaledTime = true;
        root.SetActive(true);
        return button;
    }

    /// <summary>Forward the clip folds an object down into the button and hides it; played backward it unfolds.</summary>
    static void Fold(AnimationClip clip, string path, float openY, float foldedY)
    {
        clip.SetCurve(path, AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, openY, FOLD_TIME, foldedY));
        clip.SetCurve(path, AnimatedProperty.Active, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(FOLD_TIME * 0.9f, 1f), new Keyframe(FOLD_TIME, 0f)));
    }
}
