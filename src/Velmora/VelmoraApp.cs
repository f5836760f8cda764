using Velmora.Content;
using Velmora.Platform;

namespace Velmora;

/// <summary>Registers the application's resources, templates and scenes with the runtime.</summary>
public static class VelmoraApp
{
    /// <summary>Makes <see cref="Runtime.Start"/> set the application up; call once before starting.</summary>
    public static void Install() => Runtime.Configure = Register;

    static void Register(RuntimeOptions options)
    {
        string data = options.DataFolder ?? KeyValueStore.Folder;
        GeneratedContent.CacheDirectory = Path.Combine(data, "cache");
        Resources.AddProvider(new GeneratedContentProvider());

        // Each subsystem adds its templates and scenes here, in start-up order.
        AudioEngine.Install();
        Audio.AudioManager.RegisterTemplates();
        Guitar.GuitarAudioManager.ResetStatics();
    }
}
