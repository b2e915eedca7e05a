using System;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kelvaro.Net
{
    /// <summary>Before-write and after-read steps of a stored record.</summary>
    internal interface ISerializationCallbackReceiver
    {
        void OnBeforeSerialize();
        void OnAfterDeserialize();
    }

    /// <summary>
    /// Plain-record JSON for the platform layer: public fields in declaration order, [JsonIgnore]
    /// fields left out, the callbacks run around each write and read. Stands in until the engine's
    /// record serialiser is available; the call sites only use <see cref="ToJson"/> and <see cref="FromJson{T}"/>.
    /// </summary>
    internal static class JsonRecord
    {
        private static readonly JsonSerializerOptions Options = new()
        {
            IncludeFields = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { Shape } },
        };

        public static string ToJson(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

        /// <summary>Throws <see cref="JsonException"/> on text that is not a record of this shape.</summary>
        public static T? FromJson<T>(string json) where T : class => JsonSerializer.Deserialize<T>(json, Options);

        private static void Shape(JsonTypeInfo info)
        {
            if (info.Kind != JsonTypeInfoKind.Object) return;
            for (int i = info.Properties.Count - 1; i >= 0; i--)
            {
                var p = info.Properties[i];
                // Records carry fields only; computed properties are not stored state.
                if (p.AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
            }
            if (typeof(ISerializationCallbackReceiver).IsAssignableFrom(info.Type))
            {
                info.OnSerializing = o => ((ISerializationCallbackReceiver)o).OnBeforeSerialize();
                info.OnDeserialized = o => ((ISerializationCallbackReceiver)o).OnAfterDeserialize();
            }
        }
    }
}
