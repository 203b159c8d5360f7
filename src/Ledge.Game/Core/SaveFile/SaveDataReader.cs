/*
 * Turns a save stream into a filled record in two stages: the stream is first decoded into generic
 * records, then Take walks them from the root and converts each member. The checks all end in the
 * same exception type, which Save.LoadGame answers by moving the file aside and SaveCommands.Show
 * by exit code 2. No state is kept between calls, and the result is handed out only after the last
 * check has passed. Lengths are checked before the arrays they describe are built.
 */
using System.Formats.Nrbf;

namespace Ledge.Game;

/// <summary>
/// Reads a save file into a <see cref="SaveData"/> without creating any type named in it: the stream is decoded
/// into records, and every record is checked against the shape the save expects. Library names are not checked,
/// so saves from other builds load. Anything else is a <see cref="SaveFileUnreadableException"/>, and then
/// nothing has been taken from the file.
/// </summary>
public static class SaveDataReader
{
    /// <summary>
    /// The file is opened outside the try blocks of the stream overload, so a missing or locked
    /// file surfaces as the plain I/O or access exception. Callers rely on that difference:
    /// LoadGame leaves such a file where it is.
    /// </summary>
    public static SaveData Read(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(file);
    }

    public static SaveData Read(Stream stream)
    {
        // Counts from the current position, so a stream already partly read is judged by what
        // remains.
        if (stream.CanSeek && stream.Length - stream.Position > SaveFormat.MaxFileBytes)
            throw new SaveFileUnreadableException($"the file is larger than {SaveFormat.MaxFileBytes} bytes");
        ClassRecord root;
        try
        {
            // The stream stays open because it belongs to the caller; the path overload disposes
            // its own.
            root = NrbfDecoder.DecodeClassRecord(stream, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception e)
        {
            // The decoder throws more than its documented exceptions on hostile input; all of them mean the same here.
            throw new SaveFileUnreadableException("the file is not a readable record stream: " + e.Message, e);
        }
        // Failures found by the checks pass through with their own message; whatever else the
        // record getters throw is wrapped, so callers need to catch one type for bad content.
        try
        {
            return Take(root);
        }
        catch (SaveFileUnreadableException) { throw; }
        catch (Exception e)
        {
            throw new SaveFileUnreadableException("the save record is malformed: " + e.Message, e);
        }
    }

    private static SaveData Take(ClassRecord root)
    {
        Expect(root.TypeName.FullName == SaveFormat.RootClass, $"the root is \"{root.TypeName.FullName}\", not \"{SaveFormat.RootClass}\"");
        // Runs before any member is fetched, so the lookups by name below find their members
        // present.
        ExpectMembers(root, SaveFormat.Members, "SaveData");

        var data = new SaveData
        {
            difficulty = ReadDifficulty(root.GetRawValue("difficulty")),
            lvlFinished1 = Int(root, "lvlFinished1"),
            lvlFinished2 = Int(root, "lvlFinished2"),
            lvlFinished3 = Int(root, "lvlFinished3"),
            lvlFinished4 = Int(root, "lvlFinished4"),
            lvlMedalBonus1 = Array<bool>(root, "lvlMedalBonus1"),
            lvlMedalBonus2 = Array<bool>(root, "lvlMedalBonus2"),
            lvlMedalBonus3 = Array<bool>(root, "lvlMedalBonus3"),
            lvlMedalBonus4 = Array<bool>(root, "lvlMedalBonus4"),
            lvlSpeedrunTime1 = Array<float>(root, "lvlSpeedrunTime1"),
            lvlSpeedrunTime2 = Array<float>(root, "lvlSpeedrunTime2"),
            lvlSpeedrunTime3 = Array<float>(root, "lvlSpeedrunTime3"),
            lvlSpeedrunTime4 = Array<float>(root, "lvlSpeedrunTime4"),
            lvlTime = ReadMap(root.GetRawValue("lvlTime")),
        };
        return data;
    }

    /// <summary>
    /// Accepts two forms, an enum record holding one integer or a bare integer. A stored 7 comes
    /// back as (Difficulty)7, for which Save.MedalsFor gives null.
    /// </summary>
    private static GameStats.Difficulty ReadDifficulty(object? value)
    {
        // Any value is kept, also one outside the four difficulties; the store's operations ignore those.
        if (value is ClassRecord e)
        {
            string name = e.TypeName.FullName;
            // The separator is part of the suffix: "GameStats+Difficulty" passes, "MyDifficulty"
            // does not.
            Expect(name == "Difficulty" || name.EndsWith("+Difficulty", StringComparison.Ordinal) || name.EndsWith(".Difficulty", StringComparison.Ordinal),
                $"difficulty is of type \"{name}\"");
            ExpectMembers(e, [SaveFormat.EnumValue], "difficulty");
            return (GameStats.Difficulty)Int(e, SaveFormat.EnumValue);
        }
        Expect(value is int, "difficulty is not an enumeration value");
        return (GameStats.Difficulty)(int)value!;
    }

    /// <summary>
    /// The type test converts nothing, so a null, a short or a long is refused.
    /// </summary>
    private static int Int(ClassRecord record, string member) =>
        record.GetRawValue(member) is int i ? i : throw new SaveFileUnreadableException($"\"{member}\" is not a 32-bit integer");

    /// <summary>
    /// A stored null stays null, and Save.CopyInto then leaves the store's own array as it was.
    /// </summary>
    private static T[]? Array<T>(ClassRecord record, string member) where T : unmanaged
    {
        object? value = record.GetRawValue(member);
        if (value is null) return null;
        if (value is not SZArrayRecord<T> array)
            throw new SaveFileUnreadableException($"\"{member}\" is not an array of {typeof(T).Name}");
        // Must precede GetArray, which allocates by the length the file claims.
        CheckLength(array.Length, member);
        return array.GetArray()!;
    }

    private static SortedDictionary<int, float>? ReadMap(object? value)
    {
        if (value is null) return null;
        if (value is not ClassRecord map) throw new SaveFileUnreadableException("lvlTime is not a sorted map");
        ExpectMembers(map, ["_set"], "lvlTime");
        if (map.GetRawValue("_set") is not ClassRecord set) throw new SaveFileUnreadableException("lvlTime has no tree set");

        bool hasCount = false, hasComparer = false, hasVersion = false, hasItems = false;
        // Unlike ExpectMembers, this takes the names in any order and lets Items be absent, which
        // is valid only for a count of 0.
        foreach (var m in set.MemberNames)
        {
            switch (m)
            {
                case "Count": hasCount = true; break;
                case "Comparer": hasComparer = true; break;
                case "Version": hasVersion = true; break;
                case "Items": hasItems = true; break;
                default: throw new SaveFileUnreadableException($"lvlTime's tree set has an unknown member \"{m}\"");
            }
        }
        Expect(hasCount && hasComparer && hasVersion, "lvlTime's tree set lacks Count, Comparer or Version");
        int count = Int(set, "Count");
        // The value is dropped; the call only checks that it is an integer.
        Int(set, "Version");
        CheckLength(count, "lvlTime");
        // Only its shape is checked. The new map sorts by the default integer order whatever
        // comparer was stored.
        object? comparer = set.GetRawValue("Comparer");
        Expect(comparer is null or ClassRecord, "lvlTime's comparer is not an object");

        var result = new SortedDictionary<int, float>();
        if (count == 0)
        {
            // Empty may be stored as no Items member, a null or an array of length 0.
            Expect(!hasItems || set.GetRawValue("Items") is null or SZArrayRecord<SerializationRecord> { Length: 0 }, "an empty lvlTime has items");
            return result;
        }
        Expect(hasItems, "lvlTime has a count but no items");
        if (set.GetRawValue("Items") is not SZArrayRecord<SerializationRecord> items)
            throw new SaveFileUnreadableException("lvlTime's items are not an array of pairs");
        // Also bounds the GetArray call below, since count has already passed CheckLength. A Count
        // of 2 with three items is refused.
        Expect(items.Length == count, "lvlTime's item count differs from its Count");
        foreach (var item in items.GetArray())
        {
            if (item is not ClassRecord pair) throw new SaveFileUnreadableException("lvlTime holds an item that is not a pair");
            ExpectMembers(pair, ["key", "value"], "a lvlTime pair");
            int key = Int(pair, "key");
            if (pair.GetRawValue("value") is not float time) throw new SaveFileUnreadableException("a lvlTime value is not a 32-bit float");
            // TryAdd returns false for a repeated key, where the indexer would silently keep the
            // later time.
            Expect(result.TryAdd(key, time), $"lvlTime holds the key {key} twice");
        }
        return result;
    }

    private static void CheckLength(int length, string member) =>
        Expect(length >= 0 && length <= SaveFormat.MaxEntries, $"\"{member}\" claims {length} entries");

    /// <summary>
    /// Names must match in number and order. Against key, value: a record with value first fails at
    /// once, a third member fails on i &lt; names.Length, and key alone ends with i = 1 and fails
    /// the last check.
    /// </summary>
    private static void ExpectMembers(ClassRecord record, string[] names, string what)
    {
        int i = 0;
        foreach (var m in record.MemberNames)
        {
            Expect(i < names.Length && m == names[i], $"{what} has unexpected member \"{m}\"");
            i++;
        }
        Expect(i == names.Length, $"{what} lacks members");
    }

    /// <summary>
    /// The message is an argument, so it is built even when the condition holds; it must not depend
    /// on the condition being false.
    /// </summary>
    private static void Expect(bool condition, string problem)
    {
        if (!condition) throw new SaveFileUnreadableException(problem);
    }
}
