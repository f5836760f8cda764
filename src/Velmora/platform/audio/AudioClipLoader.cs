namespace Velmora.Platform;

/// <summary>Reads clip files into <see cref="AudioClip"/>s at the output rate.</summary>
public static class AudioClipLoader
{
    /// <summary>The clip in that file, or null with a logged error naming it.</summary>
    public static AudioClip? Load(byte[] data, string name, string sourceName)
    {
        try
        {
            AudioClip? clip = WavReader.TryRead(data, name);
            if (clip is not null) return clip;
        }
        catch (Exception e)
        {
            Log.Error("Audio clip \"" + sourceName + "\" could not be read: " + e.Message);
            return null;
        }
        Log.Error("Audio clip \"" + sourceName + "\" is not a valid WAV or Ogg file.");
        return null;
    }
}
