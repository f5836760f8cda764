using System.Xml.Serialization;
using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.GuitarGame.Library;

/// <summary>
/// The player's best results on songs outside the level catalogue (takes, songs of the player's), by origin, key
/// and difficulty, stored under their own key so the game's save keeps its layout. Only a better score replaces a
/// record; stars never go down.
/// </summary>
[XmlRoot("SongBests")]
public class SongBests
{
    public const string KEY = "SongBests";

    public class Record
    {
        [XmlAttribute] public SongOrigin origin;
        [XmlAttribute] public string key = "";
        [XmlAttribute] public GameModel.DifficultyLevels difficulty;
        public int BestScore;
        public int BestCombo;
        public float BestHitRate;
        public int Stars;
    }

    [XmlElement("Song")]
    public List<Record> Songs { get; set; } = new();

    /// <summary>The stored records, or none yet (a record that cannot be read is logged by the store and started afresh).</summary>
    public static SongBests Load()
    {
        SongBests? stored = KeyValueStore.HasKey(KEY) ? SerializationExtensions.LoadFromKeyValueStore<SongBests>(KEY) : null;
        if (stored is null) return new SongBests();
        stored.Songs ??= new List<Record>();
        stored.Songs.RemoveAll(r => r is null || r.key is null);
        return stored;
    }

    public Record? Find(SongOrigin origin, string key, GameModel.DifficultyLevels difficulty)
    {
        foreach (Record r in Songs)
            if (r.origin == origin && r.difficulty == difficulty && r.key == key) return r;
        return null;
    }

    /// <summary>Files a won game of a song outside the catalogue and stores the records; true when anything changed.</summary>
    public static bool File(GameModel model)
    {
        if (model.LibrarySong is not ILibrarySong song || song.Origin == SongOrigin.Shipped) return false;
        SongBests bests = Load();
        Record? r = bests.Find(song.Origin, song.Key, model.DifficultyLevel);
        if (r is null)
        {
            r = new Record { origin = song.Origin, key = song.Key, difficulty = model.DifficultyLevel };
            bests.Songs.Add(r);
        }
        bool changed = false;
        if (model.Score > r.BestScore)
        {
            r.BestScore = model.Score;
            r.BestCombo = model.StreakInRowMaxCount;
            r.BestHitRate = model.HitRate;
            changed = true;
        }
        int stars = GameModel.StarsForHitRate(model.HitRate);
        if (stars > r.Stars)
        {
            r.Stars = stars;
            changed = true;
        }
        if (!changed) return false;
        try
        {
            bests.SaveToKeyValueStore(KEY);
        }
        catch (IOException)
        {
            // The store has said why; the records stored before stay as they were.
        }
        return true;
    }
}
