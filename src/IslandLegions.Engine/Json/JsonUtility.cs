namespace IslandLegions.Engine;

/// <summary>
/// The engine's JSON reader and writer for plain data objects.
/// <list type="bullet">
/// <item>Only public fields take part (not properties), base class first, in declaration order.
/// Fields marked [NonSerialized], read-only fields and fields of unsupported types are left out.</item>
/// <item>Supported: strings, booleans, all integer types (64-bit read exactly), float and double,
/// enums (written as numbers, read from numbers or names), <c>List&lt;T&gt;</c> and <c>T[]</c>,
/// structs and classes marked [Serializable], nested.</item>
/// <item>Reading matches keys exactly, then ignoring case; unknown keys are skipped; <c>null</c> and
/// absent keys leave the field as it is.</item>
/// <item>A top-level array reads into a list or array type.</item>
/// </list>
/// Malformed text and values of the wrong kind throw <see cref="JsonFormatException"/>.
/// </summary>
public static class JsonUtility
{
    /// <summary>Compact JSON (no whitespace) of the object's public fields.</summary>
    public static string ToJson(object obj) => obj == null ? "" : JsonWriterCore.Write(obj);

    /// <summary>A new <typeparamref name="T"/> with its defaults, overwritten by the keys the text holds.</summary>
    public static T FromJson<T>(string json) => (T)JsonReaderCore.Read(json, typeof(T), null);

    public static object FromJson(string json, Type type) => JsonReaderCore.Read(json, type, null);

    /// <summary>Writes the text's keys into an existing object; fields the text does not name keep their values.</summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        if (objectToOverwrite == null) throw new ArgumentNullException(nameof(objectToOverwrite));
        var type = objectToOverwrite.GetType();
        if (type.IsValueType || JsonFields.IsPrimitive(type) || JsonFields.ListElement(type) != null)
            throw new ArgumentException($"cannot overwrite a {type.Name} in place; read it with FromJson", nameof(objectToOverwrite));
        JsonReaderCore.Read(json, type, objectToOverwrite);
    }
}
