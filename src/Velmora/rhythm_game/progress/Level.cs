using System.Xml.Serialization;

namespace Velmora.GuitarGame.SaveData;

/// <summary>One song played at one difficulty, with the player's best result on it.</summary>
public class Level
{
    [XmlAttribute] public int id;
    public string? Title;
    public int SongId;
    public int BestScore;
    public int BestCombo;
    public float BestHitRate;
    public int BestHitPerfect;
    public int BestHitGreat;
    public int BestHitGood;
    public int BestHitOk;
    public int BestHitMiss;
    public bool IsUnlock;
    public bool IsPresentUnlocking;
    public int Stars;
    public bool IsPerfect;
    public bool IsScoreSynced = true;
}
