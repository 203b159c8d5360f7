/*
 * Checks that files are replaced whole or not at all, that unreadable files can be moved aside
 * without losing earlier copies, and that one taker at a time holds the data folder lock. Each
 * test works on real files in its own Scratch folder, which is deleted on dispose. Many tests
 * count the folder's entries as well as reading contents, since a leftover temporary file is a
 * failure too.
 */
using Ledge.Tests;
namespace Ledge.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void A_write_that_fails_mid_stream_leaves_the_old_file_whole_and_no_temporary_file()
    {
        using var dir = new Scratch();
        string path = dir.File("SaveData.dat");
        System.IO.File.WriteAllText(path, "old contents");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // Some bytes go out before the exception, so the failure comes after writing has begun
            // and not before the stream is used.
            s.Write(new byte[5000]);
            throw new IOException("disk full");
        }));

        Assert.Equal("old contents", System.IO.File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_finished_write_replaces_the_file_whole()
    {
        using var dir = new Scratch();
        string path = dir.File("p.json");
        // The old text is longer on purpose: writing over it in place without truncating would
        // leave its tail behind "new".
        System.IO.File.WriteAllText(path, "a much longer old text than the new one");
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", System.IO.File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Moving_aside_stamps_the_utc_time_and_never_overwrites_an_earlier_copy()
    {
        using var dir = new Scratch();
        string path = dir.File("SaveData.dat");
        var when = new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc);
        System.IO.File.WriteAllText(path, "first");
        string a = AtomicFile.MoveAside(path, "unreadable", when);
        // The original name is free again after the move, so a second file can be moved aside with
        // the same reason and the same second; the name clash is settled by the "-2" suffix.
        System.IO.File.WriteAllText(path, "second");
        string b = AtomicFile.MoveAside(path, "unreadable", when);

        Assert.Equal(path + ".unreadable-20240305T070809Z", a);
        Assert.Equal(path + ".unreadable-20240305T070809Z-2", b);
        Assert.Equal("first", System.IO.File.ReadAllText(a));
        Assert.Equal("second", System.IO.File.ReadAllText(b));
    }

    [Fact]
    public void A_write_to_a_link_goes_through_to_the_file_it_names()
    {
        using var dir = new Scratch();
        string target = dir.File("real.dat");
        string link = dir.File("SaveData.dat");
        System.IO.File.WriteAllText(target, "old");
        System.IO.File.CreateSymbolicLink(link, target);

        AtomicFile.WriteAllText(link, "new");

        // The link must still be a link: renaming a new file over it would have replaced it and
        // left the target old.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal("new", System.IO.File.ReadAllText(target));
        Assert.Equal(2, Directory.GetFileSystemEntries(dir.Path).Length);
    }

    [Fact]
    public void A_fifo_is_not_a_plain_file_and_is_never_written_over()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new Scratch();
        string fifo = dir.File("SaveData.dat");
        Fifo.Make(fifo);

        Assert.False(AtomicFile.IsPlainFile(fifo));
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(fifo, "new"));
        Assert.False(AtomicFile.IsPlainFile(fifo)); // still the FIFO
        System.IO.File.WriteAllText(dir.File("plain"), "x");
        Assert.True(AtomicFile.IsPlainFile(dir.File("plain")));
    }

    [Fact]
    public void The_sweep_removes_only_temporary_files_of_our_own_naming()
    {
        using var dir = new Scratch();
        string[] ours = [".SaveData.dat.0123456789abcdef0123456789abcdef.tmp", ".preferences.json.ffffffffffffffffffffffffffffffff.tmp"];
        // Each name misses the pattern in one way or another: no leading dot, no hex part, a hex
        // part that is too short, or one in upper case. Only a dot, a name, 32 lower-case hex
        // digits and ".tmp" together may be swept.
        string[] theirs = ["SaveData.dat", ".SaveData.dat.tmp", "notes.tmp", ".x.0123456789ABCDEF0123456789ABCDEF.tmp", ".x.0123.tmp", "run.rec.tmp"];
        foreach (var n in ours.Concat(theirs)) System.IO.File.WriteAllText(dir.File(n), "");

        Assert.Equal(2, AtomicFile.SweepTemporaries(dir.Path));

        Assert.Equal(theirs.Order(), Directory.GetFiles(dir.Path).Select(System.IO.Path.GetFileName).Order());
        // A folder that doesn't exist counts as nothing to sweep and does not throw.
        Assert.Equal(0, AtomicFile.SweepTemporaries(dir.File("missing")));
    }

    [Fact]
    public void The_data_folder_lock_is_held_by_one_taker_at_a_time()
    {
        using var dir = new Scratch();
        // The inner block disposes the first lock before the last attempt. While it is held,
        // another attempt returns null and sets its out flag, which tells a busy folder apart.
        using (var first = DataFolderLock.TryTake(dir.Path, out bool busy))
        {
            Assert.NotNull(first);
            Assert.False(busy);
            Assert.Null(DataFolderLock.TryTake(dir.Path, out bool second));
            Assert.True(second);
        }
        using var again = DataFolderLock.TryTake(dir.Path, out bool afterRelease);
        Assert.NotNull(again);
        Assert.False(afterRelease);
    }
}
