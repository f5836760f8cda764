/*
 * Resolves the folder argument to a full path, has ContentExporter write into it while a callback
 * prints one progress line per file, and turns the outcome into an exit code.
 */
using Velmora.Content;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>The export-assets command: every generated sound and chart written as files, with progress.</summary>
internal static class AssetExport
{
    public static int Run(string dir, TextWriter output, TextWriter error)
    {
        string full;
        // Judges only the form of the path, so a bad one is a usage error; a folder that cannot be
        // created fails further down as ExitFailure.
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error.WriteLine(VelmoraCommand.Name + ": \"" + dir + "\" is not a usable folder path");
            return VelmoraCommand.ExitUsage;
        }
        var console = new ConsoleLogSink();
        // Added after the path check, so the finally block removes it on every way out from here.
        Log.AddSink(console);
        try
        {
            Directory.CreateDirectory(full);
            int written = ContentExporter.ExportAll(full, (done, total, path) =>
                output.WriteLine("[" + done + "/" + total + "] " + path));
            output.WriteLine("Exported " + written + " files to " + full);
            return VelmoraCommand.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(VelmoraCommand.Name + ": export to \"" + full + "\" failed: " + e.Message);
            return VelmoraCommand.ExitFailure;
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }
}
