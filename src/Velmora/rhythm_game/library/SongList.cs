using Velmora.GuitarGame.Game;

namespace Velmora.GuitarGame.Library;

/// <summary>
/// What the song screen shows and where its cursor is, without the screen: the library as rows (a heading
/// before each section that has songs), the chosen song and the chosen difficulty. The keys move the cursor
/// over songs only; a heading is never chosen.
/// </summary>
public sealed class SongList
{
    /// <summary>A row: a section's heading (no song) or a song.</summary>
    public readonly record struct Row(string Heading, SongEntry? Entry)
    {
        public bool IsHeading => Entry is null;
    }

    readonly List<Row> rows = new();

    public SongList(SongLibrary library, GameModel.DifficultyLevels difficulty)
    {
        Library = library;
        Difficulty = difficulty;
        Rebuild();
    }

    public SongLibrary Library { get; }

    public IReadOnlyList<Row> Rows => rows;

    /// <summary>Index of the chosen row; -1 when the list has no song.</summary>
    public int Selected { get; private set; } = -1;

    public GameModel.DifficultyLevels Difficulty { get; private set; }

    public SongEntry? Chosen => Selected >= 0 ? rows[Selected].Entry : null;

    /// <summary>Lays the rows out again from the library, keeping the chosen song when it is still there.</summary>
    public void Rebuild()
    {
        SongEntry? before = Chosen;
        rows.Clear();
        foreach (SongOrigin origin in new[] { SongOrigin.Shipped, SongOrigin.Take, SongOrigin.MySong })
        {
            List<SongEntry> section = Library.Section(origin);
            if (section.Count == 0) continue;
            rows.Add(new Row(SongLibrary.SectionTitle(origin), null));
            foreach (SongEntry e in section) rows.Add(new Row("", e));
        }
        Selected = -1;
        if (before is not null) Select(before.Origin, before.Song.Key);
        if (Selected < 0) Selected = NextSong(-1, 1);
    }

    /// <summary>Chooses the song of that origin and key; false when the list has no such song.</summary>
    public bool Select(SongOrigin origin, string key)
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Entry is SongEntry e && e.Origin == origin && e.Song.Key == key)
            {
                Selected = i;
                return true;
            }
        return false;
    }

    /// <summary>Chooses the song row at <paramref name="index"/>; a heading or an index out of the list changes nothing.</summary>
    public bool SelectRow(int index)
    {
        if (index < 0 || index >= rows.Count || rows[index].IsHeading) return false;
        Selected = index;
        return true;
    }

    /// <summary>Moves the cursor by songs (headings are stepped over), stopping at either end; true when it moved.</summary>
    public bool Move(int songs)
    {
        int at = Selected;
        int step = Math.Sign(songs);
        for (int n = Math.Abs(songs); n > 0; n--)
        {
            int next = NextSong(at, step);
            if (next < 0) break;
            at = next;
        }
        if (at == Selected || at < 0) return false;
        Selected = at;
        return true;
    }

    /// <summary>To the first or the last song.</summary>
    public bool MoveToEnd(bool last) => Move(last ? rows.Count : -rows.Count);

    /// <summary>One difficulty easier or harder, stopping at Easy and Hard; true when it changed.</summary>
    public bool ChangeDifficulty(int step)
    {
        int d = Math.Clamp((int)Difficulty + Math.Sign(step), 0, 2);
        if (d == (int)Difficulty) return false;
        Difficulty = (GameModel.DifficultyLevels)d;
        return true;
    }

    public void SetDifficulty(GameModel.DifficultyLevels difficulty) => Difficulty = difficulty;

    /// <summary>Why the chosen song cannot be played now at the chosen difficulty; none when it can.</summary>
    public string? WhyNot()
    {
        SongEntry? e = Chosen;
        if (e is null) return "No song";
        if (e.Song.Problem is string problem) return problem;
        if (e.Song.Progress < 1f) return "Preparing " + (int)(e.Song.Progress * 100f) + " %";
        return e.UnlockHint(Difficulty);
    }

    int NextSong(int from, int step)
    {
        for (int i = from + step; i >= 0 && i < rows.Count; i += step)
            if (!rows[i].IsHeading) return i;
        return -1;
    }
}
