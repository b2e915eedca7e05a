/*
 * Turns plain records into JSON text and back through reflection. Both directions walk the same
 * cached field list for a type, alternating between a record step and a value step that call each
 * other for nested data. A path such as Profile.items[2] travels along so that errors can say
 * where they arose. Writing notifies a record before its fields are read; reading notifies it
 * after its fields are set. The field cache is the state shared between calls.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Voltwarden.Engine;

/// <summary>Records that need to tidy up around serialisation (rebuild lookups, pack dictionaries).</summary>
public interface ISerializationCallbackReceiver
{
    /// <summary>
    /// Runs before the record's fields are read, so what it packs into them is what gets written.
    /// An outer record is called before the records inside it.
    /// </summary>
    void OnBeforeSerialize();
    /// <summary>
    /// Runs once the record's own fields are set; nested records read from the JSON have had their
    /// call by then.
    /// </summary>
    void OnAfterDeserialize();
}

public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Plain-record JSON in the manner of JsonUtility: public instance fields only, declaration order,
/// base class first. Fields of types it cannot represent (dictionaries, interfaces, delegates) are
/// left out rather than failing the whole record.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Shared by both directions, with the root at 0. A list costs a level of its own: a chain of
    /// record fields may hold 33 records, while one linked through lists reaches 17 (depths 0, 2,
    /// up to 32).
    /// </summary>
    private const int MaxDepth = 32;
    /// <summary>
    /// Later calls on the same type get the same array, so treat it as read-only.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    public static string ToJson(object? record, bool pretty = false)
    {
        if (record == null) return "";
        using var ms = new MemoryStream();
        // The writer must be disposed, and so flushed, before the stream is copied below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = pretty, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            if (IsRecordType(record.GetType())) WriteRecord(w, record, 0, record.GetType().Name);
            else { w.WriteStartObject(); w.WriteEndObject(); }
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        if (!IsRecordType(type)) throw new JsonRecordException($"{type.Name} is not a record type JsonRecord can read");
        using var doc = Parse(json);
        // Running the constructor gives absent members their initial values. A struct stays in
        // this one box, which ReadRecord fills and returns.
        object target = Create(type, type.Name);
        return ReadRecord(doc.RootElement, target, 0, type.Name);
    }

    /// <summary>Reads into an existing record; members the JSON leaves out keep their current values.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        if (target == null) throw new JsonRecordException("FromJsonOverwrite needs a target record");
        if (!IsRecordType(target.GetType())) throw new JsonRecordException($"{target.GetType().Name} is not a record type JsonRecord can read");
        // A struct arrives as a boxed copy, so the caller would not see its fields change.
        if (target.GetType().IsValueType) throw new JsonRecordException("FromJsonOverwrite cannot fill a struct in place; use FromJson");
        using var doc = Parse(json);
        ReadRecord(doc.RootElement, target, 0, target.GetType().Name);
    }

    private static JsonDocument Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new JsonRecordException("JSON text is empty");
        try { return JsonDocument.Parse(JsonText.WithoutBom(json), JsonText.Lenient); }
        catch (JsonException e) { throw new JsonRecordException($"The text is {JsonText.Describe(e)}", e); }
    }

    private static FieldInfo[] FieldsOf(Type t) => Plans.GetOrAdd(t, static type =>
    {
        var chain = new List<Type>();
        // Inserting at the front while walking up puts the base class's fields first.
        for (Type? c = type; c != null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType) chain.Insert(0, c);
        var result = new List<FieldInfo>();
        foreach (Type c in chain)
        {
            var own = new List<FieldInfo>(c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly));
            // Metadata order is declaration order; reflection does not promise it otherwise.
            own.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            // Readonly, [NonSerialized] and unrepresentable fields drop out here, which removes
            // them from writing and reading alike.
            foreach (var f in own)
                if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsInitOnly && !f.IsLiteral && Supported(f.FieldType, 0)) result.Add(f);
        }
        return result.ToArray();
    });

    /// <summary>
    /// Differs from Type.IsPrimitive: string and enums count, IntPtr and UIntPtr do not. WriteValue
    /// and ReadInteger pass the integer types on to Convert, so a type added here must suit both.
    /// </summary>
    private static bool IsPrimitive(Type t) =>
        t == typeof(string) || t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double)
        || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(char) || t.IsEnum;

    /// <summary>
    /// Matches one-dimensional arrays and List&lt;T&gt; itself. int[,] and classes derived from
    /// List&lt;T&gt; give null, and IsRecordType then rejects them as IEnumerable.
    /// </summary>
    private static Type? ElementType(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static bool IsRecordType(Type t)
    {
        if (IsPrimitive(t) || ElementType(t) != null || t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)) return false;
        if (t == typeof(decimal) || t == typeof(IntPtr) || t == typeof(UIntPtr) || Nullable.GetUnderlyingType(t) != null) return false;
        // A class needs a parameterless constructor, public or not, because reading has to create
        // it; a struct can be created without one.
        return t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    /// <summary>
    /// Depth counts nested lists: int[][][][] reaches int at depth 4 and is kept, one more level is
    /// dropped. Record types are not searched, so a self-referencing class ends here; its own
    /// fields are judged when its plan is built.
    /// </summary>
    private static bool Supported(Type t, int depth)
    {
        if (depth > 4) return false;
        if (IsPrimitive(t)) return true;
        Type? e = ElementType(t);
        if (e != null) return Supported(e, depth + 1);
        return IsRecordType(t);
    }

    private static object Create(Type t, string path)
    {
        try { return Activator.CreateInstance(t, nonPublic: true)!; }
        catch (TargetInvocationException e) { throw new JsonRecordException($"Constructor of {t.Name} at '{path}' threw: {e.InnerException?.Message}", e.InnerException); }
        catch (Exception e) when (e is MissingMethodException || e is MemberAccessException || e is NotSupportedException)
        {
            throw new JsonRecordException($"{t.Name} at '{path}' has no usable parameterless constructor", e);
        }
    }

    /// <summary>
    /// A boxed struct is called on the box itself, so changes made by the callback land in the
    /// object whose fields are written or returned.
    /// </summary>
    private static void Callback(object record, bool before, string path)
    {
        if (record is not ISerializationCallbackReceiver r) return;
        try
        {
            if (before) r.OnBeforeSerialize();
            else r.OnAfterDeserialize();
        }
        catch (Exception e)
        {
            throw new JsonRecordException($"{(before ? "OnBeforeSerialize" : "OnAfterDeserialize")} of {record.GetType().Name} at '{path}' threw: {e.Message}", e);
        }
    }

    // ---- writing

    private static void WriteRecord(Utf8JsonWriter w, object? record, int depth, string path)
    {
        if (depth > MaxDepth) throw new JsonRecordException($"Records nest deeper than {MaxDepth} at '{path}' (a reference cycle?)");
        w.WriteStartObject();
        if (record != null)
        {
            Callback(record, before: true, path);
            // Uses the runtime type, so a derived object in a base-typed field writes its extra
            // fields too. Reading into a newly created object goes by the declared type and
            // ignores them.
            foreach (var f in FieldsOf(record.GetType()))
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, f.FieldType, f.GetValue(record), depth, path + "." + f.Name);
            }
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, Type t, object? v, int depth, string path)
    {
        if (t == typeof(string)) { w.WriteStringValue((string?)v ?? ""); return; }
        if (t == typeof(bool)) { w.WriteBooleanValue((bool)v!); return; }
        if (t == typeof(char)) { w.WriteNumberValue((char)v!); return; }
        if (t == typeof(float)) { WriteFloating(w, (float)v!, null); return; }
        if (t == typeof(double)) { WriteFloating(w, null, (double)v!); return; }
        if (t.IsEnum || IsPrimitive(t))
        {
            Type u = t.IsEnum ? Enum.GetUnderlyingType(t) : t;
            // ulong takes its own path because values above long.MaxValue would overflow Int64.
            if (u == typeof(ulong)) w.WriteNumberValue(Convert.ToUInt64(v, CultureInfo.InvariantCulture));
            else w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
            return;
        }
        Type? e = ElementType(t);
        if (e != null)
        {
            w.WriteStartArray();
            // A null list leaves the array empty, so it reads back as an empty list, just as a
            // null string reads back as "".
            if (v is IList list)
                for (int i = 0; i < list.Count; i++) WriteValue(w, e, list[i], depth + 1, $"{path}[{i}]");
            w.WriteEndArray();
            return;
        }
        // Null stays null: expanding it into a fresh record would never end for self-referencing types.
        if (v == null) { w.WriteNullValue(); return; }
        WriteRecord(w, v, depth + 1, path);
    }

    /// <summary>
    /// Takes exactly one of f and d. Keeping the float overload writes 0.1f as 0.1 rather than
    /// 0.10000000149011612. JSON has no number for NaN or the infinities, so they become the
    /// strings ReadFloating accepts.
    /// </summary>
    private static void WriteFloating(Utf8JsonWriter w, float? f, double? d)
    {
        double x = f ?? d!.Value;
        if (double.IsNaN(x)) w.WriteStringValue("NaN");
        else if (double.IsPositiveInfinity(x)) w.WriteStringValue("Infinity");
        else if (double.IsNegativeInfinity(x)) w.WriteStringValue("-Infinity");
        else if (f.HasValue) w.WriteNumberValue(f.Value);
        else w.WriteNumberValue(d!.Value);
    }

    // ---- reading

    private static object ReadRecord(JsonElement e, object target, int depth, string path)
    {
        if (depth > MaxDepth) throw new JsonRecordException($"JSON nests deeper than {MaxDepth} at '{path}'");
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", e);
        foreach (var f in FieldsOf(target.GetType()))
        {
            // An absent member or a null leaves the current value. Names match by case, unknown
            // members are ignored, and the last of duplicate names counts.
            if (!e.TryGetProperty(f.Name, out JsonElement v) || v.ValueKind == JsonValueKind.Null) continue;
            string fieldPath = path + "." + f.Name;
            // The current value lets a nested record be filled in place, keeping what its JSON
            // omits. SetValue is still needed afterwards: for a struct, GetValue returned a boxed
            // copy.
            object? current = f.GetValue(target);
            f.SetValue(target, ReadValue(v, f.FieldType, current, depth, fieldPath));
        }
        Callback(target, before: false, path);
        return target;
    }

    private static object? ReadValue(JsonElement v, Type t, object? current, int depth, string path)
    {
        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Mismatch(path, "a string", v);
        if (t == typeof(bool))
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Mismatch(path, "true or false", v) };
        if (t == typeof(float) || t == typeof(double))
        {
            double d = ReadFloating(v, path);
            return t == typeof(float) ? (object)(float)d : d;
        }
        if (t.IsEnum)
        {
            // Accepts member names in exact case as well as the numbers ToJson writes. Text that
            // does not parse falls through to ReadInteger, which reports it; numbers are not
            // checked against the defined members.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out object? named)) return named;
            return Enum.ToObject(t, ReadInteger(v, Enum.GetUnderlyingType(t), path)!);
        }
        if (IsPrimitive(t)) return ReadInteger(v, t, path);

        Type? elem = ElementType(t);
        if (elem != null)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", v);
            // A fresh list replaces whatever the field held; items are not merged with earlier
            // ones.
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                string itemPath = $"{path}[{i++}]";
                object? value = item.ValueKind == JsonValueKind.Null ? Empty(elem, itemPath) : ReadValue(item, elem, null, depth + 1, itemPath);
                items.Add(value);
            }
            if (!t.IsArray) return items;
            var array = Array.CreateInstance(elem, items.Count);
            items.CopyTo(array, 0);
            return array;
        }

        object target = current ?? Create(t, path);
        return ReadRecord(v, target, depth + 1, path);
    }

    /// <summary>
    /// Supplies the value for a null list item, whereas a null field keeps what it had. A record
    /// made here gets no OnAfterDeserialize call.
    /// </summary>
    private static object? Empty(Type t, string path)
    {
        if (t == typeof(string)) return "";
        if (t.IsValueType) return Activator.CreateInstance(t);
        if (ElementType(t) is Type e) return t.IsArray ? Array.CreateInstance(e, 0) : Activator.CreateInstance(t);
        return Create(t, path);
    }

    private static double ReadFloating(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        if (v.ValueKind == JsonValueKind.String)
            switch (v.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        throw Mismatch(path, "a number", v);
    }

    private static object ReadInteger(JsonElement v, Type t, string path)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Mismatch(path, "a whole number", v);
        if (t == typeof(ulong))
            return v.TryGetUInt64(out ulong u) ? u : throw Mismatch(path, "a whole number in range", v);
        // Range is tested twice: 1.5 or a number beyond long fails here, while 300 for a byte
        // passes and then overflows in ChangeType.
        if (!v.TryGetInt64(out long l)) throw Mismatch(path, $"a whole number in {t.Name} range", v);
        try { return Convert.ChangeType(l, t, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw Mismatch(path, $"a whole number in {t.Name} range", v); }
    }

    // The value itself is left out: records come from the player's files (request cache, profile).
    private static JsonRecordException Mismatch(string path, string expected, JsonElement got) =>
        new($"'{path}' expects {expected} but the JSON has {got.ValueKind}");
}
