using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.Library;

/// <summary>
/// The song screen, the way into the rhythm game: the library as a list by sections, the chosen song's facts
/// and records, the difficulty, and Play. The screen lays itself out for the window it is in
/// (<see cref="SongListScreen"/>); this builds what does not change with the window.
/// </summary>
public static class SongListScene
{
    public const string NAME = "SongListScene";
    public const float CAMERA_SIZE = 5f;

    /// <summary>Narrower windows see more world across, so the two columns always fit.</summary>
    public const float MIN_VIEW_WIDTH = 13.4f;

    public static readonly (string keys, string action)[] Keys =
    [
        ("Up / Down", "choose a song"),
        ("Page Up / Down", "a screenful up / down"),
        ("Home / End", "the first / last song"),
        ("Left / Right", "easier / harder"),
        ("Enter", "play the song"),
        ("Click", "choose; click again to play"),
        ("Wheel", "scroll the list"),
        ("Tab  Shift+Tab", "ring a control"),
        ("F1", "this help"),
        ("Escape", "back to the bass"),
    ];

    public static void Build()
    {
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = CAMERA_SIZE;
        cam.backgroundColor = new Color(0.035f, 0.035f, 0.055f, 1f);

        var root = new GameObject("SongList");
        root.AddComponent<UIEscapeAction>();
        var preview = new GameObject("Preview");
        preview.transform.SetParent(root.transform, false);
        SongPreview player = preview.AddComponent<SongPreview>();
        player.source = preview.AddComponent<AudioSource>();
        player.source.playOnAwake = false;
        SongListScreen screen = root.AddComponent<SongListScreen>();
        screen.preview = player;
        screen.mainCamera = cam;
        KeyHelpOverlay.AddTo("Song list keys", Keys);
    }
}
