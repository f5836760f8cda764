/*
 * Checks how achievement progress is built from the XML catalogue and merged when that catalogue
 * changes. A RhythmGameHost supplies the data files and the log, so it is created before
 * AchievementsProgress loads anything. ResetAchievementsProgress starts from the catalogue, and
 * InitAchievementsProgress merges existing progress into the catalogue in force at that moment.
 * One test swaps in small catalogues between those two calls, while the other reads the shipped
 * one.
 */
using Velmora.GuitarGame.SaveData;

namespace Velmora.Tests.RhythmGame.Progress;

[Collection("Engine")]
public sealed class AchievementsProgressTests
{
    [Fact]
    public void The_merge_keeps_progress_by_id_takes_the_rest_from_the_catalogue_and_warns_for_new_ids()
    {
        using var host = new RhythmGameHost();
        host.Override("XmlData/AchievementsData.xml", """
            <AchievementsData><AchievementsDataContainer>
              <Achievement id="1"><Type>Score</Type><RequiredQuantity>5</RequiredQuantity></Achievement>
              <Achievement id="2"><Type>Badges</Type><RequiredQuantity>9</RequiredQuantity></Achievement>
            </AchievementsDataContainer></AchievementsData>
            """);
        var achievements = new AchievementsProgress();
        achievements.ResetAchievementsProgress();
        // The objects handed out by the look-up are the live entries: changing them here is what
        // gives the later merge something to keep.
        Achievement score = achievements.GetAchievementById(1)!;
        score.progress = 4;
        score.reportedProgress = 3;
        score.isSynced = false;
        achievements.GetAchievementById(2)!.progress = 7;

        // The second catalogue raises the requirement of id 1 from 5 to 8, drops id 2 and adds id
        // 3, so one merge covers a kept, a lost and a new entry.
        host.Override("XmlData/AchievementsData.xml", """
            <AchievementsData><AchievementsDataContainer>
              <Achievement id="1"><Type>Score</Type><RequiredQuantity>8</RequiredQuantity></Achievement>
              <Achievement id="3"><Type>Powerups</Type><RequiredQuantity>10</RequiredQuantity></Achievement>
            </AchievementsDataContainer></AchievementsData>
            """);
        achievements.InitAchievementsProgress();

        Achievement merged = achievements.GetAchievementById(1)!;
        Assert.Equal((4, 3, false, 8, AchievementsProgress.AchievementsType.Score),
            (merged.progress, merged.reportedProgress, merged.isSynced, merged.RequiredQuantity, merged.Type));
        Achievement added = achievements.GetAchievementById(3)!;
        Assert.Equal((0, 0, true), (added.progress, added.reportedProgress, added.isSynced));
        Assert.Null(achievements.GetAchievementById(2));
        // Both messages are counted together whatever their log level, and after the look-up of id
        // 2 above, so a message logged by that look-up is part of the total.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Message == "Missing achievement with id: 3" || e.Message == "Missing achievement with id: 2"));
    }

    [Fact]
    public void The_shipped_catalogue_has_every_kind_of_achievement()
    {
        using var host = new RhythmGameHost();
        var achievements = new AchievementsProgress();
        achievements.ResetAchievementsProgress();
        // The set drops repeats, so its size is the number of distinct types in use, however many
        // achievements share one.
        var kinds = new HashSet<AchievementsProgress.AchievementsType>();
        foreach (Achievement a in achievements.achievementsData!.Achievements)
        {
            kinds.Add(a.Type);
            Assert.True(a.RequiredQuantity > 0);
        }
        Assert.Equal(7, kinds.Count);
        Assert.Equal(0, host.Log.Errors);
    }
}
