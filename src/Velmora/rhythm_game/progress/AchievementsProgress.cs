using Velmora.Platform;

namespace Velmora.GuitarGame.SaveData;

/// <summary>The achievement list with the player's progress, merged into the shipped catalogue.</summary>
public class AchievementsProgress
{
    /// <summary>What an achievement counts; one kind per measure the progress manager announces.</summary>
    public enum AchievementsType
    {
        CompleteSong = 0,
        CompleteSong3Badges = 1,
        CompleteSongHard = 2,
        CompleteSongPerfect = 3,
        Powerups = 4,
        Score = 5,
        Badges = 6,
    }

    public AchievementsDataContainer? achievementsData;

    /// <summary>The catalogue as shipped.</summary>
    public void ResetAchievementsProgress() => achievementsData = AchievementsDataContainer.LoadFromXml() ?? new AchievementsDataContainer();

    /// <summary>Keeps the held progress of every achievement the catalogue still has; ids, kinds and targets come from the catalogue.</summary>
    public void InitAchievementsProgress()
    {
        AchievementsDataContainer? catalogue = AchievementsDataContainer.LoadFromXml();
        // Without a readable catalogue the held progress stays as it is.
        if (catalogue is null) return;
        foreach (Achievement achievement in catalogue.Achievements)
        {
            Achievement? held = GetAchievementById(achievement.id);
            if (held is null) continue;
            achievement.progress = held.progress;
            achievement.reportedProgress = held.reportedProgress;
            achievement.isSynced = held.isSynced;
        }
        achievementsData = catalogue;
    }

    public Achievement? GetAchievementById(int id)
    {
        if (achievementsData?.Achievements is Achievement[] list)
        {
            foreach (Achievement a in list)
                if (a is not null && a.id == id) return a;
        }
        Log.Warning("Missing achievement with id: " + id);
        return null;
    }
}
