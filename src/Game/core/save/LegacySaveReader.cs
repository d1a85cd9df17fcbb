using System.Collections;
using System.Formats.Nrbf;
using System.Reflection;

namespace Overtake.Game;

/// <summary>
/// Reads an old save written as an MS-NRBF binary object stream into our own types. Records are
/// matched to public fields and properties by member name (inherited "Base+name" and auto-property
/// "&lt;name&gt;k__BackingField" forms included, case ignored); generic lists, arrays and enums are
/// taken in the shapes that format gives them. Only our own types are ever created: type names
/// in the payload are compared, never loaded.
/// </summary>
public static class LegacySaveReader
{
    const int MaxDepth = 32;

    /// <summary>The root object as T, or null when the stream's root is something else; throws on a damaged stream.</summary>
    public static T? Read<T>(Stream stream) where T : class
    {
        var root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true);
        if (root is not ClassRecord record || record.TypeName.Name != typeof(T).Name) return null;
        return Map(record, typeof(T), 0) as T;
    }

    static object? Map(ClassRecord record, Type type, int depth)
    {
        if (depth > MaxDepth) return null;
        object target = Activator.CreateInstance(type)!;
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var raw in record.MemberNames)
        {
            var key = Normalize(raw);
            byName.TryAdd(key, raw);
            if (key.StartsWith('_')) byName.TryAdd(key.TrimStart('_'), raw);
        }
        foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            Type memberType;
            switch (member)
            {
                case FieldInfo f when !f.IsInitOnly: memberType = f.FieldType; break;
                case PropertyInfo p when p.CanWrite && p.GetIndexParameters().Length == 0: memberType = p.PropertyType; break;
                default: continue;
            }
            if (!byName.TryGetValue(member.Name, out var recordName)) continue;
            if (!TryConvert(record.GetRawValue(recordName), memberType, depth, out var value)) continue;
            if (member is FieldInfo field) field.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
        return target;
    }

    // "Base+<name>k__BackingField" → "name"
    static string Normalize(string memberName)
    {
        int plus = memberName.LastIndexOf('+');
        if (plus >= 0) memberName = memberName[(plus + 1)..];
        const string backing = ">k__BackingField";
        if (memberName.StartsWith('<') && memberName.EndsWith(backing, StringComparison.Ordinal))
            memberName = memberName[1..^backing.Length];
        return memberName;
    }

    static bool TryConvert(object? raw, Type type, int depth, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (raw is null) return !underlying.IsValueType || underlying != type;
        if (underlying.IsEnum)
        {
            // An enum member is written as a small record holding "value__".
            if (raw is ClassRecord enumRecord && enumRecord.HasMember("value__")) raw = enumRecord.GetRawValue("value__");
            if (raw is null || !IsNumber(raw)) return false;
            value = Enum.ToObject(underlying, Convert.ToInt64(raw));
            return true;
        }
        if (underlying == typeof(string))
        {
            if (raw is not string s) return false;
            value = s;
            return true;
        }
        if (underlying == typeof(DateTime))
        {
            if (raw is not DateTime d) return false;
            value = d;
            return true;
        }
        if (underlying.IsPrimitive)
        {
            if (raw is bool b && underlying == typeof(bool)) { value = b; return true; }
            if (!IsNumber(raw) || underlying == typeof(bool)) return false;
            try { value = Convert.ChangeType(raw, underlying, System.Globalization.CultureInfo.InvariantCulture); }
            catch (OverflowException) { return false; }
            return true;
        }
        if (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = underlying.GetGenericArguments()[0];
            if (!TryReadItems(raw, elementType, depth, out var items)) return false;
            var list = (IList)Activator.CreateInstance(underlying)!;
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        if (underlying.IsArray && underlying.GetArrayRank() == 1)
        {
            var elementType = underlying.GetElementType()!;
            if (!TryReadItems(raw, elementType, depth, out var items)) return false;
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
            return true;
        }
        if (raw is ClassRecord nested && (underlying.IsValueType || underlying.GetConstructor(Type.EmptyTypes) is not null))
        {
            value = Map(nested, underlying, depth + 1);
            return value is not null;
        }
        return false;
    }

    // A generic list is a record with its backing array "_items" and its count "_size"; a plain array is the array itself.
    static bool TryReadItems(object raw, Type elementType, int depth, out List<object?> items)
    {
        items = new List<object?>();
        int count = int.MaxValue;
        if (raw is ClassRecord listRecord)
        {
            if (!listRecord.HasMember("_items")) return false;
            if (listRecord.HasMember("_size") && listRecord.GetRawValue("_size") is int size) count = Math.Max(0, size);
            raw = listRecord.GetRawValue("_items")!;
            if (raw is null) return true;
        }
        if (raw is not ArrayRecord array || array.Rank != 1) return false;
        var values = SingleArrayValues(array);
        if (values is null) return false;
        int n = Math.Min(count, values.Length);
        for (int i = 0; i < n; i++)
        {
            object? element = values.GetValue(i);
            if (element is SerializationRecord rec) element = rec is PrimitiveTypeRecord p ? p.Value : rec;
            if (TryConvert(element, elementType, depth + 1, out var converted)) items.Add(converted);
            else if (!elementType.IsValueType) items.Add(null);
        }
        return true;
    }

    // A one-dimensional array record is a SZArrayRecord<E>: primitives, strings, or the element records themselves.
    static Array? SingleArrayValues(ArrayRecord array)
    {
        for (var t = array.GetType(); t is not null; t = t.BaseType)
        {
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(SZArrayRecord<>)) continue;
            var getArray = t.GetMethod("GetArray", new[] { typeof(bool) });
            return getArray?.Invoke(array, new object[] { true }) as Array;
        }
        return null;
    }

    static bool IsNumber(object o) => o is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;
}
