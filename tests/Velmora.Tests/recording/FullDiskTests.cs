/*
 * Checks what remains when the disk fills up during a take: how a WavFileWriter closes when its
 * writes fail, and what TakeFolder does at a later start with the empty journal left behind. The
 * first test uses a device that refuses writes; the second lays out the leftover files by hand and
 * runs the repair twice.
 */
using Velmora.Platform;
using Velmora.Recording;

namespace Velmora.Tests.Recording;

/// <summary>A disk that fills up under a take, and the starts after it.</summary>
[Collection("Engine")]
public sealed class FullDiskTests
{
    [Fact]
    public void A_sound_file_that_cannot_be_finished_on_a_full_disk_says_so_once_and_throws_nothing()
    {
        // /dev/full exists on Linux; elsewhere the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var host = new TestHost();
        // Every write to /dev/full fails as on a full disk; a tenth of a second stays in the stream until it closes.
        WavFileWriter writer = WavFileWriter.Create("/dev/full")!;
        // 4800 stereo frames at 48000 a second, a tenth of a second.
        writer.Write(new float[2 * 4800]);

        writer.Dispose();

        Assert.False(writer.Complete);
        LogEntry said = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("The sound file \"/dev/full\" could not be finished: ", said.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_journal_a_full_disk_left_is_cleaned_up_once_and_no_later_start_reports_it(bool soundReachedTheDisk)
    {
        using var host = new TestHost();
        const string name = "take-2026-12-24_07-41-10";
        Directory.CreateDirectory(TakeFolder.Path);
        // An empty journal holds no notes, so only the sound file can decide whether a take is
        // left to keep.
        File.WriteAllBytes(TakeFolder.FileOf(name, TakeJournal.EXTENSION), []);
        WavFileWriter wav = WavFileWriter.Create(TakeFolder.FileOf(name, TakeFolder.WAV))!;
        if (soundReachedTheDisk) wav.Write(new float[2 * 48000]);
        wav.Dispose();
        // Emptied after the writer has closed it, so that nothing the writer put there remains.
        if (!soundReachedTheDisk) File.WriteAllBytes(TakeFolder.FileOf(name, TakeFolder.WAV), []);

        Assert.Equal(1, TakeFolder.RepairInterrupted());
        // The second call stands for the next start: the first one removed the journal, so nothing
        // is left to count.
        Assert.Equal(0, TakeFolder.RepairInterrupted());

        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.False(File.Exists(TakeFolder.FileOf(name, TakeJournal.EXTENSION)));
        // With sound on disk the take stays and is listed; without it the empty sound file goes
        // too.
        Assert.Equal(soundReachedTheDisk, File.Exists(TakeFolder.FileOf(name, TakeFolder.WAV)));
        Assert.Equal(soundReachedTheDisk, TakeFolder.List().Contains(name));
    }
}
