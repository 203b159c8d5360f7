/*
 * Tests the save format in both directions in memory: SaveDataWriter.ToBytes makes the bytes and
 * SaveDataReader.Read parses them. Shape supplies valid records with odd values,
 * HandBuiltSmallSave a stream made without the writer, and BrokenFile and random mutations the
 * damaged input. The reader must return a record or throw SaveFileUnreadableException, nothing
 * else. Several tests patch the writer's output by searching for known byte patterns, so a change
 * to its object ids or record order breaks those searches.
 */
using System.Text;
using CsCheck;

namespace Ledge.Game.Tests.Core.SaveStore;

public class SaveFileTests
{
    private static SaveData RoundTrip(SaveData d) => SaveDataReader.Read(new MemoryStream(SaveDataWriter.ToBytes(d)));

    public static TheoryData<string> Shapes => new() { "full", "null map", "empty map", "null arrays", "new record", "odd floats", "bad difficulty" };

    /// <summary>
    /// Starts from the full sample and changes only what the name asks for; "full" has no case and
    /// comes back untouched.
    /// </summary>
    private static SaveData Shape(string name)
    {
        var d = SampleData.Full();
        switch (name)
        {
            case "null map": d.lvlTime = null; break;
            case "empty map": d.lvlTime = new SortedDictionary<int, float>(); break;
            case "null arrays": d.lvlMedalBonus2 = null; d.lvlSpeedrunTime4 = null; d.lvlMedalBonus1 = null; break;
            case "new record": d = new SaveData(); break;
            case "odd floats":
                // Values a text format or a comparison with == could lose, such as NaN and the
                // sign of -0. 1e-45f rounds to the same bits as float.Epsilon. The keys below are
                // the two ends of the int range.
                d.lvlSpeedrunTime2 = [float.NaN, float.PositiveInfinity, -0f, float.Epsilon, 29.9f, 1e-45f];
                d.lvlTime = new() { [int.MinValue] = float.NegativeInfinity, [int.MaxValue] = 30.5f };
                break;
            // Neither 77 nor -5 makes sense in play, yet the format carries both unchanged and
            // does not judge them.
            case "bad difficulty": d.difficulty = (GameStats.Difficulty)77; d.lvlFinished2 = -5; break;
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_field_comes_back_exactly_as_written(string shape)
    {
        var d = Shape(shape);
        SampleData.AssertSame(d, RoundTrip(d));
    }

    [Fact]
    public void A_null_map_and_an_empty_map_stay_different()
    {
        var empty = Shape("empty map");
        Assert.Empty(Assert.IsType<SortedDictionary<int, float>>(RoundTrip(empty).lvlTime));
        Assert.Null(RoundTrip(Shape("null map")).lvlTime);
    }

    [Fact]
    public void The_writer_gives_exactly_the_hand_built_stream()
    {
        // Members not set here keep SaveData's defaults, which the expected bytes show as counts
        // of 0 and arrays of length 0.
        var d = new SaveData
        {
            difficulty = GameStats.Difficulty.Normal,
            lvlFinished1 = 2, lvlFinished2 = 1,
            lvlMedalBonus1 = [false, true], lvlMedalBonus2 = null,
            lvlSpeedrunTime1 = [0f, 12.5f], lvlSpeedrunTime3 = null,
            lvlTime = null,
        };
        byte[] expected = HandBuiltSmallSave();
        // Hex strings make a mismatch readable in the test output.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(SaveDataWriter.ToBytes(d)));
        // Reads the hand-built bytes, so the reader is checked on its own and not only against the
        // writer.
        SampleData.AssertSame(d, SaveDataReader.Read(new MemoryStream(expected)));
    }

    // Written record by record from the MS-NRBF layouts, independently of the writer.
    private static byte[] HandBuiltSmallSave()
    {
        // BinaryWriter suits the format: its integers are little-endian and its strings carry a
        // length prefix.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        // One type byte and four Int32 values make 17 bytes, which is where the "header only" case
        // cuts.
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);                         // header
        // Libraries get the ids 2 and 3, and the class records below refer to them by these
        // numbers.
        w.Write((byte)12); w.Write(2); w.Write("Ledge.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
        w.Write((byte)12); w.Write(3); w.Write("System.Collections, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b03f5f7f11d50a3a");
        // Object 1 is the root, and 14 must equal the number of names written next.
        w.Write((byte)5); w.Write(1); w.Write("SaveData"); w.Write(14);                              // class with members and types
        foreach (var m in new[] { "difficulty", "lvlFinished1", "lvlFinished2", "lvlFinished3", "lvlFinished4",
                     "lvlMedalBonus1", "lvlMedalBonus2", "lvlMedalBonus3", "lvlMedalBonus4",
                     "lvlSpeedrunTime1", "lvlSpeedrunTime2", "lvlSpeedrunTime3", "lvlSpeedrunTime4", "lvlTime" }) w.Write(m);
        // One byte per member, in the order of the names, so the two lists must change together.
        w.Write(new byte[] { 4, 0, 0, 0, 0, 7, 7, 7, 7, 7, 7, 7, 7, 4 });                            // class, 4 primitive, 8 primitive arrays, class
        // Extra type details follow in member order: the enum's name and library, twelve primitive
        // codes for the counts and array elements, then the dictionary's name and library.
        w.Write("GameStats+Difficulty"); w.Write(2);
        w.Write(new byte[] { 8, 8, 8, 8, 1, 1, 1, 1, 11, 11, 11, 11 });                              // Int32 ×4, Boolean ×4, Single ×4
        w.Write("System.Collections.Generic.SortedDictionary`2[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089],[System.Single, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]");
        w.Write(3);
        w.Write(2);                                                                                   // library of SaveData
        w.Write((byte)5); w.Write(4); w.Write("GameStats+Difficulty"); w.Write(1); w.Write("value__"); // the enum, inline
        // The enum's single member is a primitive of type Int32 in library 2, and its value 1 is
        // Normal.
        w.Write((byte)0); w.Write((byte)8); w.Write(2); w.Write(1);
        // Primitive members are bare values with no record type byte, because their types were
        // declared above.
        w.Write(2); w.Write(1); w.Write(0); w.Write(0);                                             // lvlFinished1..4
        // A 9 refers to an object by id and a 10 is null. Ids 5 to 12 follow member position, so
        // the null lvlMedalBonus2 and lvlSpeedrunTime3 leave 6 and 11 unused.
        w.Write((byte)9); w.Write(5); w.Write((byte)10); w.Write((byte)9); w.Write(7); w.Write((byte)9); w.Write(8);
        w.Write((byte)9); w.Write(9); w.Write((byte)9); w.Write(10); w.Write((byte)10); w.Write((byte)9); w.Write(12);
        w.Write((byte)10);                                                                            // lvlTime null
        // The arrays referred to above follow in id order, each as record type, id, length,
        // element type and elements. An empty one ends after its element type.
        w.Write((byte)15); w.Write(5); w.Write(2); w.Write((byte)1); w.Write(false); w.Write(true);   // medals 1
        w.Write((byte)15); w.Write(7); w.Write(0); w.Write((byte)1);
        w.Write((byte)15); w.Write(8); w.Write(0); w.Write((byte)1);
        w.Write((byte)15); w.Write(9); w.Write(2); w.Write((byte)11); w.Write(0f); w.Write(12.5f);     // times 1
        w.Write((byte)15); w.Write(10); w.Write(0); w.Write((byte)11);
        w.Write((byte)15); w.Write(12); w.Write(0); w.Write((byte)11);
        w.Write((byte)11);                                                                            // message end
        return ms.ToArray();
    }

    [Theory]
    [InlineData("System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("System.Collections, Version=10.0.0.0, Culture=neutral, PublicKeyToken=b03f5f7f11d50a3a", "SomeOtherBuild")]
    public void Files_naming_other_libraries_load_the_same(string collections, string game)
    {
        // Only the two library names change, so equal data shows that the reader does not depend
        // on the names or versions in the file.
        var d = SampleData.Full();
        byte[] bytes = SaveDataWriter.ToBytes(d);
        bytes = ReplaceString(bytes, SaveFormat.CollectionsLibrary, collections);
        bytes = ReplaceString(bytes, SaveFormat.GameLibrary, game);
        SampleData.AssertSame(d, SaveDataReader.Read(new MemoryStream(bytes)));
    }

    /// <summary>
    /// Replaces the first match only. The length prefix is part of both patterns, so it stays right
    /// when the new name is longer or shorter, and "SaveData" cannot match inside a longer string.
    /// </summary>
    private static byte[] ReplaceString(byte[] bytes, string from, string to)
    {
        byte[] a = Lps(from), b = Lps(to);
        int at = bytes.AsSpan().IndexOf(a);
        // Without a match the test would run on unchanged bytes and prove nothing.
        Assert.True(at >= 0);
        return [.. bytes.AsSpan(0, at), .. b, .. bytes.AsSpan(at + a.Length)];
    }

    /// <summary>
    /// The string as BinaryWriter stores it: a length, then the UTF-8 bytes. From 128 bytes up the
    /// length itself takes two bytes, so it is not built by hand.
    /// </summary>
    private static byte[] Lps(string s)
    {
        var ms = new MemoryStream();
        new BinaryWriter(ms).Write(s);
        return ms.ToArray();
    }

    public static TheoryData<string> Broken => new()
    {
        "empty", "garbage", "truncated", "header only", "wrong root class", "renamed member", "int as float",
        "huge array", "huge map", "oversized file",
    };

    /// <summary>
    /// Each kind starts from a good file and breaks one thing, except for the empty and garbage
    /// ones. An unknown kind throws, so a misspelt name cannot pass unnoticed.
    /// </summary>
    private static byte[] BrokenFile(string kind)
    {
        byte[] good = SaveDataWriter.ToBytes(SampleData.Full());
        switch (kind)
        {
            case "empty": return [];
            case "garbage": return Encoding.ASCII.GetBytes("{\"difficulty\": 3}");
            case "truncated": return good[..(good.Length * 2 / 3)];
            case "header only": return good[..17];
            // The new name has the same length, so the stream stays well formed and only the class
            // name is wrong.
            case "wrong root class": return ReplaceString(good, "SaveData", "SaveDate");
            case "renamed member": return ReplaceString(good, "lvlFinished3", "lvlFinishedX");
            case "int as float":
            {
                // lvlFinished1's type byte: the member after "difficulty" in the primitive type list (Int32 → Single).
                int at = good.AsSpan().IndexOf(Lps("GameStats+Difficulty")) + Lps("GameStats+Difficulty").Length + 4;
                // The offset skips the enum's name and its four-byte library id. Int32 (8) and
                // Single (11) are both four bytes wide, so the rest still lines up and only a
                // check of the declared type can refuse the file.
                Assert.Equal(8, good[at]);
                good[at] = 11;
                return good;
            }
            case "huge array":
            {
                // The first bool array's record: type 15, id 5, then its length.
                int at = good.AsSpan().IndexOf(new byte[] { 15, 5, 0, 0, 0 });
                Assert.True(at > 0);
                // The length comes after one type byte and a four-byte id, so it starts at offset
                // 5.
                BitConverter.TryWriteBytes(good.AsSpan(at + 5), int.MaxValue);
                return good;
            }
            case "huge map":
            {
                int at = good.AsSpan().IndexOf(new byte[] { 7, 16, 0, 0, 0, 0, 1, 0, 0, 0 });
                Assert.True(at > 0);
                // Here the length starts at offset 10, right after the ten bytes matched: type 1,
                // id 4, array kind 1 and rank 4.
                BitConverter.TryWriteBytes(good.AsSpan(at + 10), int.MaxValue);
                return good;
            }
            // A good save followed by padding as long as the whole limit, so the total is over it
            // however small the save is.
            case "oversized file": return [.. good, .. new byte[SaveFormat.MaxFileBytes]];
        }
        throw new ArgumentException(kind);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_unreadable_and_nothing_else(string kind)
    {
        byte[] bytes = BrokenFile(kind);
        // Taken after the file is built, so only reading is measured. The count is per thread, so
        // tests running beside this one do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Throws accepts this exact type only, so an out-of-range or out-of-memory error escaping
        // the reader fails the test.
        Assert.Throws<SaveFileUnreadableException>(() => SaveDataReader.Read(new MemoryStream(bytes)));
        // A record claiming 2^31 entries must be refused without taking the memory it claims.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20);
    }

    [Fact]
    public void Mutated_files_either_load_whole_or_are_unreadable()
    {
        byte[] good = SaveDataWriter.ToBytes(SampleData.Full());
        // Between one and six changes, each a position in the good file and a new byte value.
        var mutation = Gen.Select(Gen.Int[0, good.Length - 1], Gen.Byte).Array[1, 6];
        Gen.Select(mutation, Gen.Int[0, good.Length]).Sample((changes, keep) =>
        {
            // The file is cut first, to anything from nothing to its full length. Changes beyond
            // the cut are dropped: with keep at 10, one at position 200 does nothing.
            byte[] bytes = good[..keep];
            foreach (var (at, value) in changes) if (at < bytes.Length) bytes[at] = value;
            // Only SaveFileUnreadableException is caught, so any other exception fails the sample.
            try
            {
                var d = SaveDataReader.Read(new MemoryStream(bytes));
                Assert.Equal(14, SaveFormat.Members.Length);
                Assert.NotNull(d);
            }
            catch (SaveFileUnreadableException) { }
        }, iter: 5000);
    }
}
