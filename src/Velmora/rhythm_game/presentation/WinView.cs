using System.Collections;
using Velmora.GuitarGame.SaveData;
using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The end of a won song: score, longest streak, hit rate and the count of each grade, and the badges:
/// the best ones stored so far at once, the newly earned ones one by one. Showing it records the game.
/// </summary>
public sealed class WinView : Component
{
    public const string COMPLETE = "SONG COMPLETE!";
    /// <summary>The title of a run that hit no note: nothing was completed.</summary>
    public const string NOTHING_HIT = "TRY AGAIN!";
    public const float BADGES_DELAY = 0.5f;
    public const float BADGE_INTERVAL = 0.7f;

    public AudioClip? slideSound, riffSound;
    public BadgeView[] badges = Array.Empty<BadgeView>();
    public TextRenderer? scoreLabel, multiplierScoreLabel, maxComboLabel, hitRateLabel;
    public TextRenderer? perfectHitLabel, greatHitLabel, goodHitLabel, badHitLabel, missHitLabel;
    public GameObject? score1Fx, score2Fx, combo1Fx, combo2Fx, hitRate1Fx, hitRate2Fx;
    public GameObject? nextLvlBtn;
    /// <summary>Back to the song list, offered in the next level's place after a song outside the catalogue.</summary>
    public GameObject? songsBtn;
    public TextRenderer? titleLabel;
    /// <summary>The buttons of the row the next-level button sits in; the row is centred on those shown.</summary>
    public Transform[] buttonRow = Array.Empty<Transform>();
    public float buttonSpacing = 200f;
    public bool isHide = true;

    public IGameSession? gameController;

    Coroutine? reveal;
    bool recorded;

    /// <summary>The stars and perfect badge of this game and of the best game stored, as taken before recording.</summary>
    public int CurrentStars { get; private set; }
    public int BestStars { get; private set; }

    protected override void Awake()
    {
        if (!isHide) return;
        combo1Fx?.SetActive(false);
        combo2Fx?.SetActive(false);
        hitRate1Fx?.SetActive(false);
        hitRate2Fx?.SetActive(false);
        gameObject.SetActive(false);
    }

    public void Show()
    {
        if (isHide)
        {
            GameUiSounds.PlayOneShot(slideSound);
            GameUiSounds.Play(riffSound);
            isHide = false;
            gameObject.SetActive(true);
        }
        UpdateView();
    }

    public void Hide()
    {
        if (isHide) return;
        isHide = true;
        recorded = false;
        gameObject.SetActive(false);
    }

    public void UpdateView()
    {
        GameManager manager = GameManager.Instance;
        GameModel? model = manager.currentGameModel;
        if (model is null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        SetText(titleLabel, gameController?.PracticeLabel?.ToUpperInvariant() ?? (model.HitGoodCount > 0 ? COMPLETE : NOTHING_HIT));
        SetText(scoreLabel, model.Score.ToString(inv));
        SetText(maxComboLabel, model.StreakInRowMaxCount.ToString(inv));
        SetText(hitRateLabel, GameModel.HitRateText(model.HitRate));
        SetText(perfectHitLabel, model.HitQualityPerfectCount.ToString(inv));
        SetText(greatHitLabel, model.HitQualityGreatCount.ToString(inv));
        SetText(goodHitLabel, model.HitQualityGoodCount.ToString(inv));
        SetText(badHitLabel, model.HitQualityOkCount.ToString(inv));
        SetText(missHitLabel, model.MissHitCount.ToString(inv));
        multiplierScoreLabel?.gameObject.SetActive(model.DifficultyLevel == GameModel.DifficultyLevels.Hard);

        Level level = model.LevelModel;
        if (!recorded)
        {
            // Read before the game is recorded: afterwards the stored best is this game.
            bool newBest = (gameController?.RecordsProgress ?? true) && model.Score > level.BestScore;
            score1Fx?.SetActive(newBest);
            score2Fx?.SetActive(newBest);
            CurrentStars = model.GetCurrentStarsNo() + (model.IsPerfect ? 1 : 0);
            BestStars = level.Stars + (level.IsPerfect ? 1 : 0);
            if (reveal is not null) StopCoroutine(reveal);
            reveal = StartCoroutine(ShowBadgesCoroutine(CurrentStars, BestStars));

            // Once per won game, however often the view is shown.
            recorded = true;
            if (gameController is not null) gameController.SaveCurrentGameProgress();
            else manager.SaveGameProgressForGame(model);
        }

        // A song of the catalogue goes on to its next level once that is open to play (after this game was
        // recorded); a take or a song of the player's has no next level: the list offers another.
        bool catalogue = model.LibrarySong is null || model.LibrarySong.Origin == Library.SongOrigin.Shipped;
        Level? next = catalogue ? manager.GameProgress.GetNextLevel(level) : null;
        nextLvlBtn?.SetActive(next is not null && next.IsUnlock);
        songsBtn?.SetActive(!catalogue);
        PlaceButtons();
    }

    public IEnumerator ShowBadgesCoroutine(int currentStars, int bestStarsNo)
    {
        for (int i = 0; i < badges.Length; i++) badges[i].SetActive(false, false);
        for (int i = 0; i < bestStarsNo && i < badges.Length; i++) badges[i].SetActive(true, false);
        float t = 0f;
        while (t < BADGES_DELAY)
        {
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        for (int i = bestStarsNo; i < currentStars; i++)
        {
            if (i >= badges.Length) break;
            badges[i].SetActive(true, true);
            t = 0f;
            while (t < BADGE_INTERVAL)
            {
                yield return null;
                t += Time.unscaledDeltaTime;
            }
        }
        reveal = null;
    }

    void PlaceButtons()
    {
        int shown = 0;
        for (int i = 0; i < buttonRow.Length; i++) if (buttonRow[i].gameObject.activeSelf) shown++;
        int k = 0;
        for (int i = 0; i < buttonRow.Length; i++)
        {
            Transform b = buttonRow[i];
            if (!b.gameObject.activeSelf) continue;
            Vector3 p = b.localPosition;
            b.localPosition = new Vector3(buttonSpacing * k - buttonSpacing * (shown - 1) * 0.5f, p.y, p.z);
            k++;
        }
    }

    static void SetText(TextRenderer? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
