using Velmora.Platform;
using Velmora.Recording;

namespace Velmora.GuitarGame.Game;

public partial class GameController
{
    /// <summary>
    /// A take picked to play: its chart and its recording as the guitar track, over a silent backing as
    /// long as the take. False when no take is waiting or it has nothing to play (then the level's own).
    /// </summary>
    bool LoadPendingTake(GameModel model)
    {
        TakeGame? take = TakeGame.Pending;
        if (take is null) return false;
        List<Note> chart = take.BuildChart(GameModel.FALLING_TIME_DOTS, out string? problem);
        if (problem is not null)
        {
            Log.Error("The take \"" + take.Name + "\" cannot be played: " + problem);
            TakeGame.Pending = null;
            return false;
        }
        model.DifficultyLevel = take.Difficulty;
        model.Notes = chart;
        guitarAudio = take.LoadRecording();
        AudioClip silence = SilentTrack(chart);
        if (guitarAudio is not null && guitarAudio.length + 1f > silence.length)
            silence = new AudioClip("SilentBacking", new float[(int)((guitarAudio.length + 1f) * silence.frequency)], 1, silence.frequency);
        leadAudio = silence;
        Log.Info("Playing the take \"" + take.Name + "\": " + chart.Count + " notes at " + take.Difficulty + ".");
        return true;
    }
}
