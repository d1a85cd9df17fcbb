/*
 * Turns a small tree of Value records into the bytes of a binary object stream, so the tests can
 * make old saves in code. Callers describe the graph with Obj, ListOf and the short factory
 * methods and pass the root to Write, which makes a new writer for it. WriteAll writes header,
 * library and root; nested objects met on the way get an id and a reference, wait in the pending
 * queue, and are written after the root in the order they were met. The id counter and the
 * metadata table span the whole stream.
 */
using System.Text;

namespace Overtake.Game.Tests;

/// <summary>
/// Writes an object graph in the published MS-NRBF record format, the way the old binary
/// serialiser laid it out: a header, the library, the root class record, then every referenced
/// object (classes, arrays) as its own top-level record; repeated classes reuse their metadata.
/// </summary>
sealed class NrbfFixtureWriter
{
    public abstract record Value;
    /// <summary>
    /// V must be boxed as the exact type the code stands for, because WritePrimitive unboxes it: an
    /// Int32 code with a long inside throws.
    /// </summary>
    public sealed record Prim(byte Type, object V) : Value;
    public sealed record Str(string S) : Value;
    public sealed record Obj(string TypeName, bool System, params (string name, Value value)[] Members) : Value;
    public sealed record PrimArray(byte Type, Array Values) : Value;
    public sealed record ObjArray(string ElementType, Obj?[] Items) : Value;
    public sealed record Null(string TypeName) : Value;

    // Primitive type codes of the format.
    public const byte Boolean = 1, Int32 = 8, Single = 11, DateTimeCode = 13;
    /// <summary>
    /// The root takes id 1 and the library 2, so the ids handed out for objects start at 3.
    /// </summary>
    const int Library = 2;
    const string LibraryName = "Overtake, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static Value I(int v) => new Prim(Int32, v);
    public static Value F(float v) => new Prim(Single, v);
    public static Value B(bool v) => new Prim(Boolean, v);
    public static Value D(System.DateTime v) => new Prim(DateTimeCode, v);
    public static Value S(string v) => new Str(v);

    /// <summary>A generic list as the old serialiser wrote it: its backing array (capacity padded with nulls), size and version.</summary>
    public static Obj ListOf(string elementType, params Obj[] items)
    {
        // A list of two gets four slots, two of them null, and _size 2 tells the reader how many
        // count.
        int capacity = Math.Max(4, items.Length);
        var padded = new Obj?[capacity];
        items.CopyTo(padded, 0);
        return new Obj($"System.Collections.Generic.List`1[[{elementType}, {LibraryName}]]", true,
            ("_items", new ObjArray(elementType, padded)), ("_size", I(items.Length)), ("_version", I(items.Length)));
    }

    readonly BinaryWriter w;
    readonly Queue<(int id, Value value)> pending = new();
    /// <summary>
    /// Maps a class name to the id of its first record. Later records point back to that layout, so
    /// objects sharing a name must list the same members with the same types in the same order.
    /// </summary>
    readonly Dictionary<string, int> metadata = new();
    int nextId = 1;

    NrbfFixtureWriter(Stream s) => w = new BinaryWriter(s, Encoding.UTF8, leaveOpen: true);

    public static byte[] Write(Obj root)
    {
        using var ms = new MemoryStream();
        var writer = new NrbfFixtureWriter(ms);
        writer.WriteAll(root);
        return ms.ToArray();
    }

    void WriteAll(Obj root)
    {
        w.Write((byte)0); // header
        // Root id 1, header id -1, then format version 1.0.
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        w.Write((byte)12); // library
        w.Write(Library);
        w.Write(LibraryName);
        nextId = Library + 1;
        WriteRecord(1, root);
        // Writing a record can queue more, so the loop runs until the graph is used up. The queue
        // does not look at identity: an Obj placed in two spots is written twice, under two ids.
        while (pending.Count > 0)
        {
            var (id, value) = pending.Dequeue();
            WriteRecord(id, value);
        }
        w.Write((byte)11); // message end
        w.Flush();
    }

    void WriteRecord(int id, Value value)
    {
        switch (value)
        {
            case Obj o: WriteClass(id, o); break;
            case PrimArray a:
                w.Write((byte)15);
                w.Write(id);
                w.Write(a.Values.Length);
                w.Write(a.Type);
                foreach (var v in a.Values) WritePrimitive(a.Type, v!);
                break;
            case ObjArray a:
                w.Write((byte)7);
                w.Write(id);
                w.Write((byte)0); // single
                w.Write(1); // rank
                w.Write(a.Items.Length);
                w.Write((byte)4); // class elements
                w.Write(a.ElementType);
                w.Write(Library);
                int nulls = 0;
                foreach (var item in a.Items)
                {
                    if (item is null) { nulls++; continue; }
                    FlushNulls(ref nulls);
                    Reference(item);
                }
                // Nulls at the end, such as the padding from ListOf, have no item after them to
                // trigger the flush.
                FlushNulls(ref nulls);
                break;
            default: throw new InvalidOperationException(value.ToString());
        }
    }

    void FlushNulls(ref int nulls)
    {
        // The count of a run is stored in one byte, so a run must stay within 255.
        if (nulls == 1) w.Write((byte)10);
        else if (nulls > 1)
        {
            w.Write((byte)13);
            w.Write((byte)nulls);
        }
        nulls = 0;
    }

    void Reference(Value v)
    {
        int id = nextId++;
        pending.Enqueue((id, v));
        w.Write((byte)9);
        w.Write(id);
    }

    void WriteClass(int id, Obj o)
    {
        if (metadata.TryGetValue(o.TypeName, out int metaId))
        {
            w.Write((byte)1); // class with id
            w.Write(id);
            w.Write(metaId);
        }
        else
        {
            metadata[o.TypeName] = id;
            w.Write(o.System ? (byte)4 : (byte)5);
            w.Write(id);
            w.Write(o.TypeName);
            w.Write(o.Members.Length);
            // The format wants whole columns: the names, then the type bytes, then the extra type
            // data, hence separate passes in the same member order.
            foreach (var (name, _) in o.Members) w.Write(name);
            foreach (var (_, v) in o.Members) w.Write(BinaryTypeOf(v));
            foreach (var (_, v) in o.Members) WriteAdditional(v);
            if (!o.System) w.Write(Library);
        }
        foreach (var (_, v) in o.Members) WriteMemberValue(v);
    }

    /// <summary>
    /// This byte and WriteAdditional must agree for a given kind of value, as the reader learns
    /// from the byte what extra data to expect.
    /// </summary>
    static byte BinaryTypeOf(Value v) => v switch
    {
        Prim => 0,
        Str => 1,
        Obj o => o.System ? (byte)3 : (byte)4,
        PrimArray => 7,
        ObjArray => 4,
        Null => 4,
        _ => throw new InvalidOperationException(),
    };

    void WriteAdditional(Value v)
    {
        switch (v)
        {
            case Prim p: w.Write(p.Type); break;
            case Str: break;
            case Obj o when o.System: w.Write(o.TypeName); break;
            case Obj o: w.Write(o.TypeName); w.Write(Library); break;
            case PrimArray a: w.Write(a.Type); break;
            case ObjArray a: w.Write(a.ElementType + "[]"); w.Write(Library); break;
            case Null n: w.Write(n.TypeName); w.Write(Library); break;
        }
    }

    void WriteMemberValue(Value v)
    {
        switch (v)
        {
            case Prim p: WritePrimitive(p.Type, p.V); break;
            // Strings are written in place instead of queued, yet draw their id from the same
            // counter.
            case Str s:
                w.Write((byte)6);
                w.Write(nextId++);
                w.Write(s.S);
                break;
            case Null: w.Write((byte)10); break;
            default: Reference(v); break;
        }
    }

    void WritePrimitive(byte type, object v)
    {
        switch (type)
        {
            case Boolean: w.Write((bool)v); break;
            case Int32: w.Write((int)v); break;
            case Single: w.Write((float)v); break;
            case DateTimeCode:
                var d = (System.DateTime)v;
                // Ticks stay below 2^62, which leaves the top two bits free for the kind: 1 for
                // UTC, 2 for local, 0 for unspecified.
                long kind = d.Kind switch { DateTimeKind.Utc => 1L << 62, DateTimeKind.Local => 2L << 62, _ => 0L };
                w.Write(d.Ticks | kind);
                break;
            default: throw new InvalidOperationException($"primitive {type}");
        }
    }
}
