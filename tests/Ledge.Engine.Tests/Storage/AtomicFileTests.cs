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
        System.IO.File.WriteAllText(path, "second");
        string b = AtomicFile.MoveAside(path, "unreadable", when);

        Assert.Equal(path + ".unreadable-20240305T070809Z", a);
        Assert.Equal(path + ".unreadable-20240305T070809Z-2", b);
        Assert.Equal("first", System.IO.File.ReadAllText(a));
        Assert.Equal("second", System.IO.File.ReadAllText(b));
    }
}
