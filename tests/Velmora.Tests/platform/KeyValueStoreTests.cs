/*
 * Checks that stored documents survive failed writes, damaged files, crashes and queued writes.
 * The store is static: a TestHost points it at a data folder, the tests read and write through it,
 * and then look at the files themselves. Calling UseFolder again stands for a new start, since it
 * drops the cached values and cleans up leftovers. The hooks OpenWrite, FlushFolder and
 * BeforeQueuedWrite let a test break, watch or hold a write at a chosen moment.
 */
using System.Text;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class KeyValueStoreTests
{
    /// <summary>A file stream that dies after some bytes, as a process killed in the middle of a write.</summary>
    sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        /// <summary>
        /// Adds up over the calls, so the limit holds for the whole stream and not for a single
        /// write.
        /// </summary>
        int written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // The part that still fits is written before the failure, as on a full disk. With a
            // limit of 10 and 8 bytes written, a write of 5 stores 2 and throws; a write of
            // exactly 2 passes.
            int room = Math.Max(0, failAfter - written);
            inner.Write(buffer, offset, Math.Min(room, count));
            written += Math.Min(room, count);
            if (count > room) throw new IOException("disk gone");
        }

        /// <summary>
        /// Closes the real file as well, so the store can remove or replace it after the failure.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    }

    [Fact]
    public void Deleting_everything_removes_the_stored_documents_and_nothing_else_of_the_data_folder()
    {
        using var host = new TestHost();
        // This file lies in the data folder itself, beside the store's own folder, and must
        // outlive the deletion.
        string players = Path.Combine(KeyValueStore.Folder, "notes.txt");
        File.WriteAllText(players, "my own file");
        KeyValueStore.SetString("Settings", "<Settings />");
        KeyValueStore.SetString("SaveGame", "<SaveGame />");

        KeyValueStore.DeleteAll();

        Assert.False(KeyValueStore.HasKey("Settings"));
        Assert.False(KeyValueStore.HasKey("SaveGame"));
        Assert.Equal("my own file", File.ReadAllText(players));
    }

    [Fact]
    public void A_write_that_dies_half_way_leaves_the_old_document_whole()
    {
        using var host = new TestHost();
        string old = "<Settings><MasterVolume>0.5</MasterVolume></Settings>";
        Assert.True(KeyValueStore.SetString("Settings", old));
        // FileMode.Create empties the file it opens, so the old text can only survive if the store
        // writes to another path first and replaces the document at the end.
        KeyValueStore.OpenWrite = path => new FailingStream(new FileStream(path, FileMode.Create), 10);

        // A failed write is reported by the return value and the log, not by an exception.
        Assert.False(KeyValueStore.SetString("Settings", "<Settings><MasterVolume>1</MasterVolume></Settings>"));
        Assert.True(host.Log.Contains(LogLevel.Error, "Stored document \"Settings\" could not be written: disk gone"));
        Assert.Equal(old, File.ReadAllText(KeyValueStore.FileFor("Settings")));
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.tmp"));

        // A fresh start reads the file, not a cache.
        KeyValueStore.UseFolder(host.DataFolder);
        Assert.Equal(old, KeyValueStore.GetString("Settings"));
    }

    [Fact]
    public void An_unreadable_file_is_logged_and_set_aside()
    {
        using var host = new TestHost();
        Directory.CreateDirectory(KeyValueStore.StoreFolder);
        // These bytes are not valid UTF-8, so the text cannot be decoded.
        File.WriteAllBytes(KeyValueStore.FileFor("SaveGame"), [0xC3, 0x28, 0xFF]);
        Assert.Equal("none", KeyValueStore.GetString("SaveGame", "none"));
        Assert.True(host.Log.ContainsPart("Stored document \"SaveGame\" could not be read"));
        // The damaged file was moved to the .bad name, so the key now counts as missing and a
        // later write starts clean.
        Assert.False(KeyValueStore.HasKey("SaveGame"));
        Assert.True(File.Exists(KeyValueStore.FileFor("SaveGame") + ".bad"));
    }

    [Fact]
    public void The_data_folder_override_holds_one_file_per_key()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-kv-" + Guid.NewGuid().ToString("N"));
        using (var host = new TestHost(dataFolder: folder))
        {
            KeyValueStore.SetInt("LaunchCount", 3);
            KeyValueStore.SetString("../escape", "x");
            Assert.Equal(3, KeyValueStore.GetInt("LaunchCount"));
            string store = Path.Combine(folder, "store");
            // A key becomes one file named after it with .txt added, in the "store" folder below
            // the data folder.
            Assert.True(File.Exists(Path.Combine(store, "LaunchCount.txt")));
            Assert.All(Directory.GetFiles(store), f => Assert.Equal(Path.GetFullPath(store), Path.GetDirectoryName(f)));
            KeyValueStore.DeleteAll();
            Assert.False(KeyValueStore.HasKey("LaunchCount"));
        }
        // Disposing the host removes the folder even when the test chose it.
        Assert.False(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("utf-8 with mark")]
    [InlineData("utf-16 little-endian")]
    [InlineData("utf-16 big-endian")]
    [InlineData("utf-8")]
    public void Stored_texts_read_with_or_without_a_byte_order_mark(string form)
    {
        using var host = new TestHost();
        const string text = "<Settings>Grüße</Settings>";
        // The text holds letters outside ASCII, whose bytes differ between these encodings, so a
        // wrong guess would change the string. Without a mark the bytes must be taken as UTF-8.
        byte[] bytes = form switch
        {
            "utf-8 with mark" => [.. new UTF8Encoding(true).GetPreamble(), .. Encoding.UTF8.GetBytes(text)],
            "utf-16 little-endian" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
            "utf-16 big-endian" => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)],
            _ => Encoding.UTF8.GetBytes(text),
        };
        Directory.CreateDirectory(KeyValueStore.StoreFolder);
        File.WriteAllBytes(KeyValueStore.FileFor("Settings"), bytes);

        Assert.Equal(text, KeyValueStore.GetString("Settings"));
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_folder_in_a_key_s_place_is_set_aside_so_the_next_write_works()
    {
        using var host = new TestHost();
        Directory.CreateDirectory(KeyValueStore.FileFor("Settings"));

        // Read hands the problem to its caller in the result and logs nothing, which the empty log
        // further down confirms; GetString, by contrast, logs it.
        StoredText read = KeyValueStore.Read("Settings");
        Assert.Equal(StoredState.KeptAside, read.State);
        Assert.Equal("is a folder, not a file; it was kept aside as Settings.txt.bad", read.Problem);
        Assert.True(Directory.Exists(KeyValueStore.FileFor("Settings") + ".bad"));

        Assert.True(KeyValueStore.SetString("Settings", "<Settings />"));
        Assert.Equal("<Settings />", File.ReadAllText(KeyValueStore.FileFor("Settings")));
        Assert.Empty(host.Log.Entries);

        // A folder that appears while running is set aside by the write itself.
        KeyValueStore.UseFolder(host.DataFolder);
        File.Delete(KeyValueStore.FileFor("SaveGame"));
        Directory.CreateDirectory(KeyValueStore.FileFor("SaveGame"));
        // Here no read came first to clear the folder away, so the write moves it aside, succeeds,
        // and leaves a single warning.
        Assert.True(KeyValueStore.SetString("SaveGame", "<SaveGame />"));
        Assert.Single(host.Log.Entries);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Stored document \"SaveGame\" was a folder; it was kept aside as SaveGame.txt.bad"));
    }

    [Fact]
    public void A_stored_file_over_the_size_cap_is_kept_aside_unread()
    {
        using var host = new TestHost();
        Directory.CreateDirectory(KeyValueStore.StoreFolder);
        using (var f = new FileStream(KeyValueStore.FileFor("UserChordsData"), FileMode.Create))
        {
            f.Write("<UserChordsData>"u8);
            // Stretches the file to one byte over the cap without writing its content, so the test
            // hits the exact border cheaply.
            f.SetLength(KeyValueStore.MAX_VALUE_BYTES + 1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        StoredText read = KeyValueStore.Read("UserChordsData");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Reading the file would take over 8 MB, so a figure below 100,000 bytes shows that it was
        // turned down by its size alone.
        Assert.True(allocated < 100_000, allocated + " bytes allocated");
        Assert.Equal(StoredState.KeptAside, read.State);
        Assert.Equal("is larger than 8 MB; it was kept aside as UserChordsData.txt.bad", read.Problem);
        // The copy has its full length, so the file was moved and not cut.
        Assert.Equal(KeyValueStore.MAX_VALUE_BYTES + 1, new FileInfo(KeyValueStore.FileFor("UserChordsData") + ".bad").Length);
    }

    [Fact]
    public void Temporary_files_a_crashed_write_left_are_removed_at_start_and_the_documents_stay()
    {
        using var host = new TestHost();
        Assert.True(KeyValueStore.SetString("Settings", "<Settings />"));
        File.WriteAllText(KeyValueStore.FileFor("Settings") + ".tmp", "<Settings><half");
        File.WriteAllText(KeyValueStore.FileFor("SaveGame") + ".tmp", "<Sa");
        // Leftovers come with and without a number before .tmp, and both forms must go. SaveGame
        // has no document of its own, so its leftovers are found without one.
        File.WriteAllText(KeyValueStore.FileFor("SaveGame") + ".4242.tmp", "<Sa");
        string players = Path.Combine(KeyValueStore.StoreFolder, "notes.tmp");
        File.WriteAllText(players, "not ours");

        KeyValueStore.UseFolder(host.DataFolder);

        // The pattern needs .txt before .tmp, which is what sets the store's leftovers apart from
        // notes.tmp.
        Assert.Empty(Directory.GetFiles(KeyValueStore.StoreFolder, "*.txt*.tmp"));
        Assert.True(File.Exists(players));
        Assert.Equal("<Settings />", KeyValueStore.GetString("Settings"));
    }

    [Fact]
    public void Only_the_newest_set_aside_copies_are_kept()
    {
        using var host = new TestHost();
        Directory.CreateDirectory(KeyValueStore.StoreFolder);
        var names = new List<string?>();
        // The first copy gets plain .bad and the next ones count from 2. Five rounds are needed to
        // see the limit: three copies stay, so numbers 3, 4 and 5 are left and the two oldest are
        // gone.
        for (int i = 1; i <= 5; i++)
        {
            File.WriteAllText(KeyValueStore.FileFor("SaveGame"), "broken " + i);
            names.Add(KeyValueStore.SetAside("SaveGame"));
        }

        Assert.Equal(["SaveGame.txt.bad", "SaveGame.txt.2.bad", "SaveGame.txt.3.bad", "SaveGame.txt.4.bad", "SaveGame.txt.5.bad"], names);
        string[] kept = Directory.GetFiles(KeyValueStore.StoreFolder, "SaveGame.txt*").Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(["SaveGame.txt.3.bad", "SaveGame.txt.4.bad", "SaveGame.txt.5.bad"], kept);
        Assert.Equal("broken 5", File.ReadAllText(Path.Combine(KeyValueStore.StoreFolder, "SaveGame.txt.5.bad")));
    }

    [Fact]
    public void The_store_folder_is_flushed_after_the_rename_of_every_write()
    {
        using var host = new TestHost();
        var flushed = new List<(string folder, string onDisk, bool tempLeft)>();
        // Records the state of the disk at the moment of the flush. Finding the new text under the
        // final name and no temporary file proves that the rename came first; a flush before it
        // would not cover the new name.
        KeyValueStore.FlushFolder = folder =>
        {
            string file = KeyValueStore.FileFor("Settings");
            flushed.Add((folder, File.ReadAllText(file), Directory.GetFiles(KeyValueStore.StoreFolder, "*.tmp").Length > 0));
            return true;
        };

        KeyValueStore.SetString("Settings", "one");
        KeyValueStore.SetString("Settings", "two");

        Assert.Equal([(KeyValueStore.StoreFolder, "one", false), (KeyValueStore.StoreFolder, "two", false)], flushed);
    }

    /// <summary>Holds the queued writes on their worker until released.</summary>
    sealed class HeldWrites : IDisposable
    {
        /// <summary>
        /// Starts closed, so a queued write stops in the hook, on its worker, until Release opens
        /// it.
        /// </summary>
        readonly ManualResetEventSlim release = new(false);
        public HeldWrites() => KeyValueStore.BeforeQueuedWrite = () => release.Wait();
        public void Release() => release.Set();
        /// <summary>
        /// The order matters: waiting before the gate is open would block forever, and the hook is
        /// removed only once the worker is done with it.
        /// </summary>
        public void Dispose() { release.Set(); KeyValueStore.WaitForWrites(); KeyValueStore.BeforeQueuedWrite = null; }
    }

    [Theory]
    [InlineData("write", "later")]
    [InlineData("delete", null)]
    [InlineData("delete all", null)]
    public void A_queued_write_never_overtakes_a_later_change_of_the_key(string change, string? expected)
    {
        using var host = new TestHost();
        KeyValueStore.SetString("Settings", "first");
        using (var held = new HeldWrites())
        {
            // The write is held before it reaches the disk, so the change below is sure to come
            // while it is pending. That change must also finish without waiting for the held
            // write, or the test would hang.
            KeyValueStore.SetStringSoon("Settings", "queued");
            switch (change)
            {
                case "write": KeyValueStore.SetString("Settings", "later"); break;
                case "delete": KeyValueStore.DeleteKey("Settings"); break;
                default: KeyValueStore.DeleteAll(); break;
            }
            // Only now may the older write go on. It has to notice that it is out of date, or
            // "queued" would replace the later text or bring back a deleted key.
            held.Release();
            KeyValueStore.WaitForWrites();
        }

        string file = KeyValueStore.FileFor("Settings");
        Assert.Equal(expected, File.Exists(file) ? File.ReadAllText(file) : null);
        // Reopening the folder makes the read come from disk, so the cache cannot hide a wrong
        // file. A deleted key gives the default, "none".
        KeyValueStore.UseFolder(host.DataFolder);
        Assert.Equal(expected ?? "none", KeyValueStore.GetString("Settings", "none"));
    }

    [Fact]
    public void A_queued_write_is_read_back_at_once_and_on_disk_once_waited_for_even_across_a_folder_change()
    {
        using var host = new TestHost();
        // The path is kept from before the folder change, because FileFor would name a file in the
        // other folder afterwards.
        string file = KeyValueStore.FileFor("Settings");
        using (var held = new HeldWrites())
        {
            KeyValueStore.SetStringSoon("Settings", "queued");
            // The value is served from memory while the file does not exist yet, so callers need
            // not wait for the worker.
            Assert.Equal("queued", KeyValueStore.GetString("Settings"));
            Assert.False(File.Exists(file));
            held.Release();
            // The queued write belongs to the folder it was asked for in.
            KeyValueStore.UseFolder(Path.Combine(host.DataFolder, "other"));
        }

        // Leaving the using block waited for the worker, so the file can be read at once.
        Assert.Equal("queued", File.ReadAllText(file));
        Assert.Equal("none", KeyValueStore.GetString("Settings", "none"));
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_queued_write_that_fails_is_logged_and_the_old_document_is_read()
    {
        using var host = new TestHost();
        KeyValueStore.SetString("Settings", "old");
        // "new" takes 3 bytes and the stream fails after 2, so the write breaks off within the
        // text.
        KeyValueStore.OpenWrite = path => new FailingStream(new FileStream(path, FileMode.Create), 2);

        KeyValueStore.SetStringSoon("Settings", "new");
        KeyValueStore.WaitForWrites();

        Assert.True(host.Log.Contains(LogLevel.Error, "Stored document \"Settings\" could not be written: disk gone"));
        // The queued value was readable at first, so a failure must also drop it from memory;
        // otherwise the game would show a text that is gone at the next start.
        Assert.Equal("old", KeyValueStore.GetString("Settings"));
        Assert.Equal("old", File.ReadAllText(KeyValueStore.FileFor("Settings")));
    }

    [Fact]
    public void Flushing_a_folder_works_on_this_system_and_fails_quietly_without_one()
    {
        using var host = new TestHost();
        // Success is only demanded on Linux and macOS; on other systems the result is left open. A
        // missing folder must give false everywhere, not an exception.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) Assert.True(FolderFlush.Flush(host.DataFolder));
        Assert.False(FolderFlush.Flush(Path.Combine(host.DataFolder, "missing")));
    }
}

