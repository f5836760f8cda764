using System.Xml.Serialization;

namespace Velmora.GuitarGame.SaveData;

/// <summary>A song of the catalogue: its chart and recordings, and two flags the player earns on it.</summary>
public class Song
{
    [XmlAttribute] public int id;
    public string? Title;
    public string? Time;
    public string? MidiFileName;
    public string? AudioFileName;
    public string? GuitarAudioFileName;
    public float NoteLongThreshold;
    public string? City;
    public string? BackgroundAtlas;
    public string? BackgroundSprite;
    public string? GameCenterId;
    public string? GoogleGamesId;
    public bool isPerfect;
    public bool is3Badges;
}
