using System.Xml.Serialization;

namespace Velmora.GuitarGame.SaveData;

/// <summary>One achievement of the catalogue and the player's progress on it.</summary>
public class Achievement
{
    [XmlAttribute] public int id;
    public string? GameCenterId;
    public string? GoogleGamesId;
    public AchievementsProgress.AchievementsType Type = AchievementsProgress.AchievementsType.CompleteSong;
    public int progress;
    public int reportedProgress;
    public bool isSynced = true;
    public int RequiredQuantity;
}
