using System.Text.Json;
using System.Text.Json.Serialization;

namespace VelmoraSDKSlim;

/// <summary>
/// A dictionary whose persisted form is two parallel lists, <see cref="keyData"/> and
/// <see cref="valueData"/>. Persisting copies the pairs into the lists in enumeration order; loading
/// rebuilds the dictionary from them, a repeated key keeping its later value. The JSON converter
/// attribute is not inherited: a derived table carries it too.
/// </summary>
[JsonConverter(typeof(SerializedDictionaryConverterFactory))]
public class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> keyData = [];
    public List<TValue> valueData = [];

    public void OnBeforeSerialize()
    {
        keyData.Clear();
        valueData.Clear();
        foreach (var pair in this)
        {
            keyData.Add(pair.Key);
            valueData.Add(pair.Value);
        }
    }

    public void OnAfterDeserialize()
    {
        Clear();
        for (var i = 0; i < keyData.Count && i < valueData.Count; i++) this[keyData[i]] = valueData[i];
    }
}

/// <summary>Writes and reads a <see cref="SerializedDictionary{TKey,TValue}"/> as its two lists.</summary>
public sealed class SerializedDictionaryConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => FindDictionaryType(typeToConvert) is not null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var generic = FindDictionaryType(typeToConvert)!;
        var converter = typeof(Converter<,,>).MakeGenericType(typeToConvert, generic.GetGenericArguments()[0], generic.GetGenericArguments()[1]);
        return (JsonConverter)Activator.CreateInstance(converter)!;
    }

    private static Type? FindDictionaryType(Type type)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (current.IsGenericType && current.GetGenericTypeDefinition() == typeof(SerializedDictionary<,>)) return current;
        }
        return null;
    }

    private sealed class Converter<TDictionary, TKey, TValue> : JsonConverter<TDictionary>
        where TDictionary : SerializedDictionary<TKey, TValue>, new()
        where TKey : notnull
    {
        private sealed class Lists
        {
            public List<TKey> keyData = [];
            public List<TValue> valueData = [];
        }

        public override TDictionary Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var lists = JsonSerializer.Deserialize<Lists>(ref reader, options) ?? new Lists();
            var dictionary = new TDictionary { keyData = lists.keyData, valueData = lists.valueData };
            dictionary.OnAfterDeserialize();
            return dictionary;
        }

        public override void Write(Utf8JsonWriter writer, TDictionary value, JsonSerializerOptions options)
        {
            value.OnBeforeSerialize();
            JsonSerializer.Serialize(writer, new Lists { keyData = value.keyData, valueData = value.valueData }, options);
        }
    }
}
