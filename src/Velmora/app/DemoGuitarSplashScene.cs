using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// The short splash on the way into and out of the rhythm game: the concert stage over the whole window,
/// and after a moment the game's sign, four gems on their lanes under the title. Upright on the way in
/// (a 9:16 column in a landscape window), in the guitar's landscape on the way back.
/// </summary>
public static class DemoGuitarSplashScene
{
    public const string NAME = GameManager.DEMO_SPLASH_SCENE;
    const int BACKDROP_LAYER = DemoGuitarScene.BACKDROP_LAYER;

    public static void Build()
    {
        // The way in turns the view upright; the way back keeps the simulator's landscape.
        bool upright = !DemoSplashController.isBackToBaseScene;
        if (upright) Screen.orientation = ScreenOrientation.Portrait;
        float size = upright ? DemoGuitarScene.CAMERA_SIZE * 0.6f : ShellStage.CAMERA_SIZE;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.backgroundColor = new Color(0.04f, 0.03f, 0.06f, 1f);
        cam.cullingMask = ~(1 << BACKDROP_LAYER);
        var backGo = new GameObject("BackdropCamera");
        backGo.transform.position = new Vector3(0f, 0f, -10f);
        Camera back = backGo.AddComponent<Camera>();
        back.orthographicSize = size;
        back.depth = -1f;
        back.drawOverWindow = true;
        back.cullingMask = 1 << BACKDROP_LAYER;

        var root = new GameObject("DemoSplash");
        var stage = new GameObject("Stage") { layer = BACKDROP_LAYER };
        stage.transform.SetParent(root.transform, false);
        SpriteRenderer stageQuad = stage.AddComponent<SpriteRenderer>();
        stageQuad.size = new Vector2(size * 2f * 2.4f, size * 2f * 1.2f);
        stageQuad.sharedMaterial = new Material(GameArt.StageTexture);
        stageQuad.sortingOrder = -100;

        var icon = new GameObject("Icon");
        icon.transform.SetParent(root.transform, false);
        float gap = 1.25f;
        for (int lane = 0; lane < 4; lane++)
        {
            float x = (lane - 1.5f) * gap;
            var laneGo = new GameObject("Lane" + lane);
            laneGo.transform.SetParent(icon.transform, false);
            laneGo.transform.localPosition = new Vector3(x, 0.9f, 0f);
            SpriteRenderer laneQuad = laneGo.AddComponent<SpriteRenderer>();
            laneQuad.size = new Vector2(gap - 0.08f, 3.4f);
            laneQuad.sharedMaterial = new Material(GameArt.LaneTexture);
            laneQuad.sortingOrder = 1;
            var gem = new GameObject("Gem" + lane);
            gem.transform.SetParent(icon.transform, false);
            // The gems climb from left to right, as a run of notes falls.
            gem.transform.localPosition = new Vector3(x, 0.1f + lane * 0.55f, 0f);
            gem.transform.localScale = new Vector3(0.62f, 0.62f, 1f);
            SpriteRenderer r = gem.AddComponent<SpriteRenderer>();
            r.sprite = GameArt.NoteSprite(lane);
            r.sortingOrder = 3;
            var glow = new GameObject("Glow" + lane);
            glow.transform.SetParent(gem.transform, false);
            glow.transform.localScale = new Vector3(2.6f, 2.6f, 1f);
            SpriteRenderer g = glow.AddComponent<SpriteRenderer>();
            g.sprite = GameArt.GlowSprite;
            g.color = new Color(GameArt.LaneColors[lane].r, GameArt.LaneColors[lane].g, GameArt.LaneColors[lane].b, 0.45f);
            g.sortingOrder = 2;
        }
        var bar = new GameObject("HitLine");
        bar.transform.SetParent(icon.transform, false);
        bar.transform.localPosition = new Vector3(0f, -0.55f, 0f);
        SpriteRenderer barQuad = bar.AddComponent<SpriteRenderer>();
        barQuad.size = new Vector2(gap * 4f + 0.3f, 0.1f);
        barQuad.color = new Color(0.95f, 0.92f, 0.85f, 0.9f);
        barQuad.sortingOrder = 2;
        ShellStage.Label("Title", "Rhythm game", new Vector3(0f, -1.6f, 0f), 0.62f, ShellStage.ACCENT, icon.transform);
        icon.SetActive(false);
        var controller = new GameObject("DemoSplashController").AddComponent<DemoSplashController>();
        controller.icon = icon;
    }
}
