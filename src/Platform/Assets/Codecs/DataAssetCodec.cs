using System.Collections;
using System.Numerics;
using System.Reflection;
using Tamber.Platform.Core;

namespace Tamber.Platform.Assets.Codecs;

/// <summary>
/// Stores a registered data asset by its public instance fields, each as its name and a length-prefixed
/// value, so a field added or removed later leaves older archives readable (unknown names are skipped,
/// missing ones keep their defaults). Field types: bool, int, long, float, double, string, enums, byte
/// arrays, vectors, colours, asset references, arrays and lists of these, and plain classes with a
/// parameterless constructor made of the same. Nulls are kept.
/// </summary>
internal sealed class DataAssetCodec<T> : KindCodec<T> where T : DataAsset, new()
{
    private const int MaxDepth = 64;

    public DataAssetCodec(string kind)
    {
        Kind = kind;
        var seen = new HashSet<Type> { typeof(T) };
        foreach (var field in FieldsOf(typeof(T))) Check(field.FieldType, $"{typeof(T).Name}.{field.Name}", seen);
    }

    public override string Kind { get; }

    public override void Write(BinaryWriter writer, T value, AssetRefs refs)
    {
        writer.Write(value.Name);
        WriteFields(writer, value, refs);
    }

    public override T Read(BinaryReader reader, AssetRefs refs)
    {
        var value = new T { Name = reader.ReadString() };
        ReadFields(reader, value, refs, 0);
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) =>
        [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).OrderBy(f => f.MetadataToken)];

    private static void Check(Type type, string where, HashSet<Type> seen)
    {
        if (IsScalar(type) || typeof(Asset).IsAssignableFrom(type)) return;
        if (ElementOf(type) is { } element)
        {
            Check(element, where, seen);
            return;
        }
        if (!type.IsClass || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null || typeof(IEnumerable).IsAssignableFrom(type))
            throw new NotSupportedException($"{where}: {type.Name} cannot be stored (not a value, asset, array, list or plain class with a parameterless constructor).");
        if (!seen.Add(type)) return;
        foreach (var field in FieldsOf(type)) Check(field.FieldType, $"{type.Name}.{field.Name}", seen);
    }

    private static bool IsScalar(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double)
        || t == typeof(string) || t == typeof(byte[]) || t.IsEnum
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Color);

    private static Type? ElementOf(Type t)
    {
        if (t.IsArray && t != typeof(byte[])) return t.GetElementType();
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
    }

    private static void WriteFields(BinaryWriter writer, object obj, AssetRefs refs)
    {
        var fields = FieldsOf(obj.GetType());
        writer.Write(fields.Length);
        foreach (var field in fields)
        {
            writer.Write(field.Name);
            using var body = new MemoryStream();
            using (var bodyWriter = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
                WriteValue(bodyWriter, field.FieldType, field.GetValue(obj), refs);
            writer.WriteBlock(body.ToArray());
        }
    }

    private static void ReadFields(BinaryReader reader, object obj, AssetRefs refs, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException($"Stored {typeof(T).Name} nests deeper than {MaxDepth} levels.");
        var type = obj.GetType();
        var count = reader.ReadCount(5);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            using var bodyReader = reader.OpenBlock();
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null || field.IsInitOnly) continue;
            try
            {
                ReadValue(bodyReader, field.FieldType, v => field.SetValue(obj, v), refs, depth);
            }
            catch (EndOfStreamException e)
            {
                throw new InvalidDataException($"Stored field {type.Name}.{name} is cut short.", e);
            }
            if (bodyReader.Unread() != 0)
                throw new InvalidDataException($"Stored field {type.Name}.{name} does not match its type {field.FieldType.Name}.");
        }
    }

    private static void WriteValue(BinaryWriter w, Type type, object? value, AssetRefs refs)
    {
        switch (value)
        {
            case bool b when type == typeof(bool): w.Write(b); return;
            case int i when type == typeof(int): w.Write(i); return;
            case long l when type == typeof(long): w.Write(l); return;
            case float f when type == typeof(float): w.Write(f); return;
            case double d when type == typeof(double): w.Write(d); return;
            case Vector2 v2: w.Write(v2); return;
            case Vector3 v3: w.Write(v3); return;
            case Vector4 v4: w.Write(v4); return;
            case Color c: w.Write(c); return;
        }
        if (type.IsEnum)
        {
            w.Write(Convert.ToInt64(value));
            return;
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            refs.Write(w, (Asset?)value);
            return;
        }
        // Reference types from here on: a flag first, so null survives.
        w.Write(value != null);
        switch (value)
        {
            case null: return;
            case string s: w.Write(s); return;
            case byte[] bytes: w.Write(bytes.Length); w.Write(bytes); return;
        }
        if (ElementOf(type) is { } element)
        {
            var items = (IList)value;
            w.Write(items.Count);
            foreach (var item in items) WriteValue(w, element, item, refs);
            return;
        }
        WriteFields(w, value, refs);
    }

    private static void ReadValue(BinaryReader r, Type type, Action<object?> assign, AssetRefs refs, int depth)
    {
        if (type == typeof(bool)) assign(r.ReadBoolean());
        else if (type == typeof(int)) assign(r.ReadInt32());
        else if (type == typeof(long)) assign(r.ReadInt64());
        else if (type == typeof(float)) assign(r.ReadSingle());
        else if (type == typeof(double)) assign(r.ReadDouble());
        else if (type == typeof(Vector2)) assign(r.ReadVector2());
        else if (type == typeof(Vector3)) assign(r.ReadVector3());
        else if (type == typeof(Vector4)) assign(r.ReadVector4());
        else if (type == typeof(Color)) assign(r.ReadColor());
        else if (type.IsEnum) assign(Enum.ToObject(type, r.ReadInt64()));
        else if (typeof(Asset).IsAssignableFrom(type))
            refs.Read<Asset>(r, a => assign(type.IsInstanceOfType(a) ? a : null));
        else if (!r.ReadBoolean()) assign(null);
        else if (type == typeof(string)) assign(r.ReadString());
        else if (type == typeof(byte[])) assign(r.ReadBytes(r.ReadCount(1)));
        else if (ElementOf(type) is { } element) assign(ReadItems(r, type, element, refs, depth));
        else
        {
            var obj = Activator.CreateInstance(type)!;
            ReadFields(r, obj, refs, depth + 1);
            assign(obj);
        }
    }

    private static IList ReadItems(BinaryReader r, Type type, Type element, AssetRefs refs, int depth)
    {
        var count = r.ReadCount(1);
        IList items = type.IsArray ? Array.CreateInstance(element, count) : (IList)Activator.CreateInstance(type, count)!;
        for (var i = 0; i < count; i++)
        {
            if (!type.IsArray) items.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            var slot = i;
            ReadValue(r, element, v => items[slot] = v, refs, depth + 1);
        }
        return items;
    }
}
