/*
 * Turns the game's saved progress into bytes by writing each record by hand, in a fixed order,
 * through one BinaryWriter. ToBytes wraps Write around a memory stream; Write emits the header,
 * both library records, the root and then the objects the root refers to, leaving the map's whole
 * object graph to WriteMap. Records are tied together only by the id constants, so an id passed to
 * Reference must match the one the later record is written under. Names come from SaveFormat, and
 * their order there has to agree with the types and values written here.
 */
using System.Text;

namespace Ledge.Game;

/// <summary>
/// Writes a <see cref="SaveData"/> as the MS-NRBF stream the platform serializer gives for it: the enumeration
/// nested inline, arrays and the map as references written after the root, the map as a tree set of key/value pairs.
/// </summary>
public static class SaveDataWriter
{
    private enum Rec : byte
    {
        Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15,
    }

    private enum BinType : byte { Primitive = 0, SystemClass = 3, Class = 4, PrimitiveArray = 7 }

    /// <summary>
    /// Typed as byte so that Write picks its one-byte overload; as int constants they would put
    /// four bytes in the stream and shift everything after them.
    /// </summary>
    private const byte Boolean = 1, Int32 = 8, Single = 11;

    /// <summary>
    /// Ids must be unique within the stream, libraries included. Eight arrays follow FirstArrayId:
    /// medals take 5 to 8 and times 9 to 12, which is why the map starts at 13.
    /// </summary>
    private const int RootId = 1, GameLib = 2, CollectionsLib = 3, DifficultyId = 4, FirstArrayId = 5;
    /// <summary>
    /// FirstPairId must stay the highest, because pair ids count up from it, one per map entry.
    /// </summary>
    private const int MapId = 13, SetId = 14, PairComparerId = 15, ItemsId = 16, IntComparerId = 17, FirstPairId = 18;

    public static byte[] ToBytes(SaveData data)
    {
        using var ms = new MemoryStream(512);
        Write(ms, data);
        return ms.ToArray();
    }

    public static void Write(Stream stream, SaveData data)
    {
        // The stream stays open after the writer is disposed, so the caller still owns and closes
        // it.
        using var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);

        w.Write((byte)Rec.Header);
        // The header names the root object's id, then a header id of -1 and format version 1.0 as
        // major and minor.
        w.Write(RootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        Library(w, GameLib, SaveFormat.GameLibrary);
        Library(w, CollectionsLib, SaveFormat.CollectionsLibrary);

        // Root record: member names, then their types, then the values.
        w.Write((byte)Rec.ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(SaveFormat.RootClass);
        w.Write(SaveFormat.Members.Length);
        foreach (var m in SaveFormat.Members) w.Write(m);
        // One type byte per name in SaveFormat.Members, in the same order: 1 + 4 + 8 + 1 = 14.
        // Changing the members means changing these loops, the extra type data and the values
        // below together.
        w.Write((byte)BinType.Class);
        for (int i = 0; i < 4; i++) w.Write((byte)BinType.Primitive);
        for (int i = 0; i < 8; i++) w.Write((byte)BinType.PrimitiveArray);
        // From here comes the extra data for those types, again in member order: a class gives its
        // name and library id, a primitive or primitive array its element type.
        w.Write((byte)BinType.Class);
        w.Write(SaveFormat.DifficultyClass);
        w.Write(GameLib);
        for (int i = 0; i < 4; i++) w.Write(Int32);
        for (int i = 0; i < 4; i++) w.Write(Boolean);
        for (int i = 0; i < 4; i++) w.Write(Single);
        w.Write(SaveFormat.SortedDictionary);
        w.Write(CollectionsLib);
        // The library id that closes the record belongs to the root class itself, not to the last
        // member.
        w.Write(GameLib);

        // The enumeration is a value: it sits inline.
        w.Write((byte)Rec.ClassWithMembersAndTypes);
        w.Write(DifficultyId);
        w.Write(SaveFormat.DifficultyClass);
        w.Write(1);
        w.Write(SaveFormat.EnumValue);
        w.Write((byte)BinType.Primitive);
        w.Write(Int32);
        w.Write(GameLib);
        w.Write((int)data.difficulty);

        for (int i = 0; i < 4; i++) w.Write(data.Finished(i));
        // A null array becomes a null record, and its id is then left unused. For times, i = 2
        // gives 5 + 4 + 2 = 11.
        for (int i = 0; i < 4; i++) Reference(w, data.Medals(i) is null ? 0 : FirstArrayId + i);
        for (int i = 0; i < 4; i++) Reference(w, data.Times(i) is null ? 0 : FirstArrayId + 4 + i);
        Reference(w, data.lvlTime is null ? 0 : MapId);

        for (int i = 0; i < 4; i++)
        {
            // Skips exactly the arrays written as null above; an empty array still gets a record,
            // with length 0, because its reference was written.
            if (data.Medals(i) is not { } a) continue;
            ArrayHead(w, FirstArrayId + i, a.Length, Boolean);
            foreach (bool b in a) w.Write(b);
        }
        for (int i = 0; i < 4; i++)
        {
            if (data.Times(i) is not { } a) continue;
            ArrayHead(w, FirstArrayId + 4 + i, a.Length, Single);
            foreach (float f in a) w.Write(f);
        }
        if (data.lvlTime is { } map) WriteMap(w, map);

        w.Write((byte)Rec.MessageEnd);
        w.Flush();
    }

    private static void WriteMap(BinaryWriter w, SortedDictionary<int, float> map)
    {
        w.Write((byte)Rec.ClassWithMembersAndTypes);
        w.Write(MapId);
        w.Write(SaveFormat.SortedDictionary);
        w.Write(1);
        w.Write("_set");
        w.Write((byte)BinType.Class);
        w.Write(SaveFormat.TreeSet);
        w.Write(CollectionsLib);
        w.Write(CollectionsLib);
        Reference(w, SetId);

        // The tree set stores itself as Count, Comparer, Version and, only when it has any, Items.
        bool items = map.Count > 0;
        w.Write((byte)Rec.ClassWithMembersAndTypes);
        w.Write(SetId);
        w.Write(SaveFormat.TreeSet);
        // The member count has to match the names, types and values below, so each of those steps
        // tests the same flag.
        w.Write(items ? 4 : 3);
        w.Write("Count");
        w.Write("Comparer");
        w.Write("Version");
        if (items) w.Write("Items");
        w.Write((byte)BinType.Primitive);
        w.Write((byte)BinType.Class);
        w.Write((byte)BinType.Primitive);
        if (items) w.Write((byte)BinType.SystemClass);
        w.Write(Int32);
        w.Write(SaveFormat.PairComparer);
        w.Write(CollectionsLib);
        w.Write(Int32);
        if (items) w.Write(SaveFormat.KeyValuePairArray);
        w.Write(CollectionsLib);
        w.Write(map.Count);
        Reference(w, PairComparerId);
        // This fills the Version member; the entry count is used for it as well as for Count.
        w.Write(map.Count);
        if (items) Reference(w, ItemsId);

        w.Write((byte)Rec.ClassWithMembersAndTypes);
        w.Write(PairComparerId);
        w.Write(SaveFormat.PairComparer);
        w.Write(1);
        w.Write("keyComparer");
        w.Write((byte)BinType.SystemClass);
        w.Write(SaveFormat.IntComparer);
        w.Write(CollectionsLib);
        Reference(w, IntComparerId);

        if (items)
        {
            w.Write((byte)Rec.BinaryArray);
            w.Write(ItemsId);
            w.Write((byte)0); // single-dimensional
            // Rank 1, followed by the single dimension's length.
            w.Write(1);
            w.Write(map.Count);
            w.Write((byte)BinType.SystemClass);
            w.Write(SaveFormat.KeyValuePair);
            int id = FirstPairId;
            bool first = true;
            foreach (var (key, value) in map)
            {
                // Only the first pair carries the class description; later ones give their own id
                // and point back to it. Three entries get ids 18, 19 and 20, with 19 and 20 both
                // naming 18 before their key and value.
                if (first)
                {
                    w.Write((byte)Rec.SystemClassWithMembersAndTypes);
                    w.Write(id);
                    w.Write(SaveFormat.KeyValuePair);
                    w.Write(2);
                    w.Write("key");
                    w.Write("value");
                    w.Write((byte)BinType.Primitive);
                    w.Write((byte)BinType.Primitive);
                    w.Write(Int32);
                    w.Write(Single);
                    first = false;
                }
                else
                {
                    w.Write((byte)Rec.ClassWithId);
                    w.Write(id);
                    w.Write(FirstPairId);
                }
                w.Write(key);
                w.Write(value);
                id++;
            }
        }

        // Written for an empty map too, since the pair comparer always refers to it. It has no
        // members, and a system class record ends without a library id.
        w.Write((byte)Rec.SystemClassWithMembersAndTypes);
        w.Write(IntComparerId);
        w.Write(SaveFormat.IntComparer);
        w.Write(0);
    }

    private static void Library(BinaryWriter w, int id, string name)
    {
        w.Write((byte)Rec.BinaryLibrary);
        w.Write(id);
        w.Write(name);
    }

    private static void Reference(BinaryWriter w, int id)
    {
        // Id 0 stands for null here, so no object may be given it.
        if (id == 0) { w.Write((byte)Rec.ObjectNull); return; }
        w.Write((byte)Rec.MemberReference);
        w.Write(id);
    }

    /// <summary>
    /// Writes only the head; the caller must follow it with exactly length elements of the given
    /// primitive type.
    /// </summary>
    private static void ArrayHead(BinaryWriter w, int id, int length, byte primitive)
    {
        w.Write((byte)Rec.ArraySinglePrimitive);
        w.Write(id);
        w.Write(length);
        w.Write(primitive);
    }
}
