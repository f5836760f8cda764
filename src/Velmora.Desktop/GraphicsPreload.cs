using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// Loads the libraries the window's start loads on its own thread (X11's, GL's and Mesa's driver, which
/// brings LLVM: about 15 ms of loading), on a worker ahead of it, so that opening the window finds them
/// loaded. The loader serializes a library's loading, so the window's thread at worst waits for the rest of
/// it. Nothing is done when the graphics stack is steered by the environment; a library that is missing is
/// skipped, as the window library's own search would skip it.
/// </summary>
internal static class GraphicsPreload
{
    // In the order the window's start asks for them.
    static readonly string[] Libraries =
    [
        "libX11.so.6", "libXrandr.so.2", "libXinerama.so.1", "libXcursor.so.1", "libXi.so.6", "libX11-xcb.so.1", "libXxf86vm.so.1",
        "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0",
    ];

    static readonly string[] SteeringVariables =
        ["LIBGL_DRIVERS_PATH", "LIBGL_DRIVERS_DIR", "MESA_LOADER_DRIVER_OVERRIDE", "__GLX_VENDOR_LIBRARY_NAME", "__EGL_VENDOR_LIBRARY_FILENAMES"];

    /// <summary>Starts loading on a background thread; the libraries stay loaded, as the window keeps them.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (string name in SteeringVariables)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return;
        }
        new Thread(Load) { IsBackground = true, Name = "Graphics preload" }.Start();
    }

    static void Load()
    {
        foreach (string name in Libraries) NativeLibrary.TryLoad(name, out _);
        // Mesa's drivers are one library under several names; the software one is always among them.
        if (MesaDriver() is string driver) NativeLibrary.TryLoad(driver, out _);
    }

    static string? MesaDriver()
    {
        string? triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        string[] folders = triplet is null ? ["/usr/lib64/dri", "/usr/lib/dri"] : ["/usr/lib/" + triplet + "/dri", "/usr/lib64/dri", "/usr/lib/dri"];
        foreach (string folder in folders)
        {
            string driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver)) return driver;
        }
        return null;
    }
}
