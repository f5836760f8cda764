using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>Scoring: grades, multipliers, streaks, bonus streaks, power-up grants and the bonus note.</summary>
public partial class GameController
{
    /// <summary>Which result view a won game shows first.</summary>
    public enum ResultView { Perfect, NewRecord, Win }

    const float MISTAKE_INTERVAL = 0.7f;
    const float MULTIPLIER_STEP = 0.1f;

    Note? bonusNote;
    int currenBonusNoteIndex;
    bool isStreakBonusOn = true;
    int moveBonusNoteValue;
    int powerUpIndex;
    float mistakeTime;
    float guitarMinVolume = 0.01f;
    float guitarMaxVolume = 0.5f;
    bool isSingleMode;

    /// <summary>Normal volume of the guitar track; a developer slider sets it.</summary>
    public float GuitarMaxVolume { get => guitarMaxVolume; set => guitarMaxVolume = value; }

    /// <summary>Developer play mode: the guitar track is muted and misses raise the backing track.</summary>
    public bool IsSingleMode { get => isSingleMode; set => isSingleMode = value; }

    public int CurrenBonusNoteIndex => currenBonusNoteIndex;
    public Note? BonusNote => bonusNote;

    /// <summary>State a new game starts from: rotation at the start, streak bonus on, no bonus note.</summary>
    public void ResetScoringState()
    {
        powerUpIndex = 0;
        isStreakBonusOn = true;
        moveBonusNoteValue = 0;
        if (bonusNote is not null) bonusNote.IsBonus = false;
        bonusNote = null;
        currenBonusNoteIndex = 0;
    }

    /// <summary>A tap hit a note (or clear way cleared one); positive <paramref name="hitDeltaTime"/> is early.</summary>
    public void OnHit(double hitDeltaTime)
    {
        GameModel? model = gameModel;
        if (model is null) return;

        HitGrade grade = model.Windows.Grade(hitDeltaTime);
        int points = HitWindows.Points(grade);
        switch (grade)
        {
            case HitGrade.Ok: model.HitQualityOkCount++; break;
            case HitGrade.Good: model.HitQualityGoodCount++; break;
            case HitGrade.Great: model.HitQualityGreatCount++; break;
            default: model.HitQualityPerfectCount++; break;
        }
        if (hitDeltaTime >= HitWindows.ON_TIME) model.HitEarlyCount++;
        else if (hitDeltaTime <= -HitWindows.ON_TIME) model.HitLateCount++;

        model.Score += model.ScorePowerUpMultiplier * model.ScoreBonusMultiplier * points;
        model.HitGoodCount++;
        model.HitTotalCount++;

        if (model.ScoreBonusMultiplier < GameModel.MAX_MULTIPLIER)
        {
            model.ScoreBonusProgress += MULTIPLIER_STEP;
            if (model.ScoreBonusProgress >= 1f)
            {
                model.ScoreBonusMultiplier++;
                // At the top multiplier the bar stays full.
                model.ScoreBonusProgress = model.ScoreBonusMultiplier < GameModel.MAX_MULTIPLIER ? 0f : 1f;
            }
        }
    }

    /// <summary>A note or a whole chord was completed.</summary>
    public void OnStreak(int index)
    {
        GameModel? model = gameModel;
        if (model is null) return;

        tracks?.SetGuitarVolume(guitarMaxVolume);
        if (!isStreakBonusOn)
        {
            moveBonusNoteValue++;
            return;
        }

        model.StreakCount++;
        if (model.StreakCount > model.StreakInRowMaxCount) model.StreakInRowMaxCount = model.StreakCount;
        model.StreakBonusCount++;

        if (model.StreakBonusCount == GameModel.BONUS_STREAK)
        {
            mainCameraShake?.Shake(0.2f, 0.1f, 0.01f);
            guitarController?.PlayShotFXAnimation();
            model.StreakBonusCount = 0;
            UpdateBonusNote(index + 1, false);
            soundFxController?.PlayCrowdSound();
            AddBonusStreak();
        }
    }

    /// <summary>A note passed its miss margin unhit (a chord reports once).</summary>
    public void OnNoteMissHit(int index)
    {
        if (gameModel is null) return;
        Miss();
        UpdateBonusNote(index + 1, true);
    }

    /// <summary>A tap on a string hit no note.</summary>
    public void OnTouchMissHit()
    {
        if (gameModel is null) return;
        Miss();
        int next = guitarController?.GetNextNoteIndex() ?? -1;
        if (next == -1) next = noteIndex;
        UpdateBonusNote(next, true);
    }

    /// <summary>A held long note completed another quarter second: the streak multiplier alone.</summary>
    public void OnAddSlideScore()
    {
        if (gameModel is null) return;
        gameModel.Score += gameModel.ScoreBonusMultiplier;
    }

    public void Miss()
    {
        GameModel? model = gameModel;
        if (model is null) return;

        if (isSingleMode) tracks?.SetBackingVolume(guitarMaxVolume);
        else tracks?.SetGuitarVolume(guitarMinVolume);

        float now = Time.time;
        if (now - mistakeTime > MISTAKE_INTERVAL)
        {
            soundFxController?.PlayMistakeSound();
            mistakeTime = now;
        }

        model.MissHitCount++;
        model.HitTotalCount++;
        model.StreakCount = 0;
        model.StreakBonusCount = 0;

        // The shake grows with the multiplier being lost.
        int multiplier = model.ScoreBonusMultiplier;
        if (multiplier >= 5) mainCameraShake?.Shake(0.4f, 0.3f, 0.01f);
        else if (multiplier == 4) mainCameraShake?.Shake(0.35f, 0.25f, 0.01f);
        else if (multiplier == 3) mainCameraShake?.Shake(0.3f, 0.2f, 0.01f);
        else if (multiplier == 2) mainCameraShake?.Shake(0.2f, 0.1f, 0.005f);

        model.ScoreBonusMultiplier = 1;
        model.ScoreBonusProgress = 0f;
    }

    /// <summary>A completed bonus streak: its points (no multiplier), then a power-up.</summary>
    public void AddBonusStreak()
    {
        if (gameModel is null) return;
        gameModel.Score += gameModel.BonusComboScore;
        AddPowerUp();
    }

    /// <summary>Grants the next available power-up of the rotation SlowTime, ClearWay, DoubleScore.</summary>
    public void AddPowerUp()
    {
        GameModel? model = gameModel;
        if (model is null) return;
        if (!model.IsSlowTimeAvailable && !model.IsClearWayAvailable && !model.IsDoubleScoreAvailable) return;

        while (true)
        {
            if (powerUpIndex == 0)
            {
                powerUpIndex = 1;
                if (model.IsSlowTimeAvailable) { Grant(GameModel.PowerUpType.SlowTime); return; }
            }
            else if (powerUpIndex == 1)
            {
                powerUpIndex = 2;
                if (model.IsClearWayAvailable) { Grant(GameModel.PowerUpType.ClearWay); return; }
            }
            else
            {
                powerUpIndex = 0;
                if (model.IsDoubleScoreAvailable) { Grant(GameModel.PowerUpType.DoubleScore); return; }
            }
        }
    }

    void Grant(GameModel.PowerUpType type) => powerUpsController?.AddPowerUp(type);

    /// <summary>
    /// Marks the note that will complete the current bonus streak when play continues at
    /// <paramref name="currenNoteIndex"/>. With <paramref name="updatePrevView"/> false the old bonus
    /// note's view is detached first, so a note just completed keeps its look.
    /// </summary>
    public void UpdateBonusNote(int currenNoteIndex, bool updatePrevView)
    {
        GameModel? model = gameModel;
        if (model is null) return;
        if (bonusNote is not null)
        {
            if (!updatePrevView) bonusNote.OnBonusChange = null;
            bonusNote.IsBonus = false;
        }
        currenBonusNoteIndex = currenNoteIndex + GameModel.BONUS_STREAK - 1;
        MarkBonusNote(model);
    }

    /// <summary>Moves the bonus mark forward by the notes that clear way completed.</summary>
    public void MoveBonusNote(int value)
    {
        GameModel? model = gameModel;
        if (model is null) return;
        if (bonusNote is not null) bonusNote.IsBonus = false;
        currenBonusNoteIndex += value;
        MarkBonusNote(model);
    }

    void MarkBonusNote(GameModel model)
    {
        List<Note> notes = model.Notes;
        if (currenBonusNoteIndex < 0 || currenBonusNoteIndex > notes.Count - 1) return;
        bonusNote = notes[currenBonusNoteIndex];
        bonusNote.IsBonus = true;
    }

    /// <summary>Clears every waiting note as Perfect hits that neither lengthen the streak nor complete a bonus.</summary>
    public void UseClearWayPowerUp()
    {
        isStreakBonusOn = false;
        moveBonusNoteValue = 0;
        if (powerupClearWaySound is not null) audioUtils?.PlayFxSound(powerupClearWaySound);
        guitarController?.HitAllVisibleNotes();
        mainCameraShake?.Shake(0.5f, 0.4f, 0.01f);
        MoveBonusNote(moveBonusNoteValue);
        isStreakBonusOn = true;
    }

    public void SetDoubleScorePowerUp(bool value)
    {
        if (value && powerupDoubleScoreSound is not null) audioUtils?.PlayFxSound(powerupDoubleScoreSound);
        if (gameModel is not null) gameModel.ScorePowerUpMultiplier = value ? 2 : 1;
    }

    /// <summary>The end-of-game score rule: a Hard game's score is raised by a tenth, truncated.</summary>
    public void ApplyEndOfGameScore()
    {
        GameModel? model = gameModel;
        if (model is null) return;
        if (model.DifficultyLevel == GameModel.DifficultyLevels.Hard)
            model.Score = (int)(model.Score * GameModel.DIFFICULTY_HARD_MULTIPLIER);
    }

    /// <summary>The first result view of a won game: perfect without any miss, else a new record, else the win view.</summary>
    public ResultView GetResultView()
    {
        GameModel? model = gameModel;
        if (model is null) return ResultView.Win;
        if (model.MissHitCount == 0) return ResultView.Perfect;
        if (RecordsProgress && model.Score > model.LevelModel.BestScore) return ResultView.NewRecord;
        return ResultView.Win;
    }
}
