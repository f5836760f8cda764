/*
 * Compares loading a note package with and without the disk cache, switching between the two
 * through the static GeneratedContent.CacheDirectory. Setup points it at a temp folder and loads
 * both packages once, so the warm benchmarks find their files there. The cold ones go through
 * Cold, which clears the directory for a single call.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Content;

namespace Velmora.Benchmarks;

/// <summary>Cost of a whole note package: rendered on all cores (cold) and read back from the disk cache (warm).</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    string cacheFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        cacheFolder = Path.Combine(Path.GetTempPath(), "velmora-bench-cache-" + Environment.ProcessId);
        GeneratedContent.CacheDirectory = cacheFolder;
        GeneratedContent.LoadNotePackage("Audio/Light", BassTone.Light);
        GeneratedContent.LoadNotePackage("Audio/Fuzz", BassTone.Fuzz);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Cleared before the delete, so the static setting does not outlive the folder it names.
        GeneratedContent.CacheDirectory = null;
        Directory.Delete(cacheFolder, recursive: true);
    }

    [Benchmark]
    public GeneratedClip[] LightPackageCold() => Cold("Audio/Light", BassTone.Light);

    [Benchmark]
    public GeneratedClip[] FuzzPackageCold() => Cold("Audio/Fuzz", BassTone.Fuzz);

    [Benchmark]
    public GeneratedClip[] LightPackageWarm() => GeneratedContent.LoadNotePackage("Audio/Light", BassTone.Light);

    [Benchmark]
    public GeneratedClip[] FuzzPackageWarm() => GeneratedContent.LoadNotePackage("Audio/Fuzz", BassTone.Fuzz);

    GeneratedClip[] Cold(string folder, BassTone tone)
    {
        GeneratedContent.CacheDirectory = null;
        try
        {
            return GeneratedContent.LoadNotePackage(folder, tone);
        }
        finally
        {
            // Restored even if the load throws, since a later warm run in this process would
            // otherwise measure a cold load.
            GeneratedContent.CacheDirectory = cacheFolder;
        }
    }
}
