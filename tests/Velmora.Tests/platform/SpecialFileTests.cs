/*
 * Puts named pipes and links where overrides, recordings and stored documents are read, and checks
 * that they are refused with a reason. Place creates the special file inside a fresh TestHost's
 * folders, the ordinary loading call then runs, and the log or returned state shows the refusal.
 * Reads that could block or never end go through HangGuard. Tests that need mkfifo or /dev/zero
 * return early on other systems, so there they pass without checking anything.
 */
using System.Runtime.InteropServices;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Recording;

namespace Velmora.Tests.Platform;

/// <summary>Pipes, devices and links dropped where the program reads the player's files: refused at once, never read.</summary>
[Collection("Engine")]
public sealed class SpecialFileTests
{
    /// <summary>
    /// Returns 0 on success, which Place asserts, so a pipe that could not be made fails the test
    /// at once.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts a special file at the path: a named pipe nobody writes, or a link to the endless /dev/zero.</summary>
    static void Place(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 0x1B6 is octal 666, read and write for everyone before the umask, so permissions are not
        // what stops the read.
        if (kind == "pipe") Assert.Equal(0, MakeFifo(path, 0x1B6));
        else File.CreateSymbolicLink(path, "/dev/zero");
    }

    [Theory]
    [InlineData("pipe", "Xml/ChordDefs.xml", "Xml/ChordDefs")]
    [InlineData("zero", "Xml/ChordDefs.xml", "Xml/ChordDefs")]
    [InlineData("pipe", "Audio/Jingle/Jingle_1.wav", "Audio/Jingle/Jingle_1")]
    [InlineData("zero", "Audio/Jingle/Jingle_1.wav", "Audio/Jingle/Jingle_1")]
    public void A_special_file_in_the_overrides_is_refused_at_once_and_the_built_in_one_serves(string kind, string file, string resource)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var host = new TestHost();
        Place(kind, Path.Combine(host.Options.OverrideFolder!, file));

        // Opening a pipe that has no writer blocks, and /dev/zero has no end: a regression would
        // hang here instead of failing an assertion.
        object? served = HangGuard.Run(() => file.EndsWith(".xml", StringComparison.Ordinal)
            ? Resources.Load<TextAsset>(resource) : (object?)Resources.Load<AudioClip>(resource));

        Assert.NotNull(served);
        // Exactly one error is allowed, so the built-in resource must load without one. The
        // /dev/zero case is refused for being a link, before the kind of its target matters.
        LogEntry refused = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(kind == "pipe" ? "it is not a regular file" : "it is a link", refused.Message);
    }

    [Fact]
    public void A_folder_in_the_overrides_that_is_a_link_is_not_followed()
    {
        using var host = new TestHost();
        // The file itself is regular and only its parent folder is a link, so checking the last
        // part of the path alone would let it through.
        string elsewhere = Path.Combine(host.DataFolder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "ChordDefs.xml"), "<ChordsContainer />");
        Directory.CreateDirectory(host.Options.OverrideFolder!);
        Directory.CreateSymbolicLink(Path.Combine(host.Options.OverrideFolder!, "Xml"), elsewhere);

        TextAsset? served = Resources.Load<TextAsset>(ChordsManager.CHORD_DEFS_PATH);

        Assert.NotEqual("<ChordsContainer />", served?.text);
        Assert.True(host.Log.ContainsPart("a folder on its way is a link"));
    }

    [Theory]
    [InlineData("pipe", ".mid")]
    [InlineData("zero", ".mid")]
    [InlineData("pipe", ".journal")]
    public void A_special_file_in_the_recordings_is_refused_at_once(string kind, string extension)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var host = new TestHost();
        Place(kind, TakeFolder.FileOf("take-2026-12-24_07-41-10", extension));

        // Both the repair and the read run in every case, and a refusal logged by either one meets
        // the check below.
        HangGuard.Run(() =>
        {
            TakeFolder.RepairInterrupted();
            return TakeFolder.ReadMidi("take-2026-12-24_07-41-10");
        });

        Assert.True(host.Log.ContainsPart(kind == "pipe" ? "it is not a regular file" : "it is a link"));
    }

    [Fact]
    public void A_pipe_in_place_of_a_stored_document_is_kept_aside_and_the_defaults_serve()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var host = new TestHost();
        Place("pipe", KeyValueStore.FileFor("Settings"));

        StoredText read = HangGuard.Run(() => KeyValueStore.Read("Settings"));

        Assert.Equal(StoredState.KeptAside, read.State);
        Assert.StartsWith("could not be read (it is not a regular file", read.Problem);
        // File.Exists is true for a pipe on Unix, so false shows that it has left the document's
        // path and cannot block the next read.
        Assert.False(File.Exists(KeyValueStore.FileFor("Settings")));
    }

    [Fact]
    public void No_more_than_the_cap_is_read_whatever_the_length_says()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A device reports no length and never ends; followed on purpose here, it is refused by its kind.
        Assert.Null(HangGuard.Run(() => SafeFile.ReadAll("/dev/zero", 1024, followLinks: true, out _)));
        string path = Path.Combine(Path.GetTempPath(), "velmora-cap-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The cap is inclusive: 2048 bytes are refused under a cap of 1024 with a null result
            // and a reason, and read whole under a cap of 2048.
            File.WriteAllBytes(path, new byte[2048]);
            Assert.Null(SafeFile.ReadAll(path, 1024, followLinks: false, out string? problem));
            Assert.Equal("the file is larger than 1024 bytes", problem);
            Assert.Equal(2048, SafeFile.ReadAll(path, 2048, followLinks: false, out _)!.Length);
        }
        finally { File.Delete(path); }
    }
}
