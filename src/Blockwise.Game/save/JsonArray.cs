using Blockwise.Engine;

/// <summary>
/// Wraps an array in a record so it can be written on its own: {"private_ad":[...]}.
/// </summary>
public class JsonArray<T>
{
    public T[] private_ad = Array.Empty<T>();
}

/// <summary>Wraps a single record: {"private_ad":{...}}.</summary>
public class JsonObject<T>
{
    public T private_ad;
}

public static class JsonArray
{
    public static string ToJson<T>(T[] array)
    {
        return JsonRecordSerializer.Serialize(new JsonArray<T> { private_ad = array });
    }

    public static string ToJson<T>(List<T> list)
    {
        return ToJson(list?.ToArray());
    }

    /// <summary>Reads an array written by <see cref="ToJson{T}(T[])"/>; throws FormatException on bad text.</summary>
    public static T[] FromJson<T>(string json)
    {
        return JsonRecordSerializer.Deserialize<JsonArray<T>>(json).private_ad ?? Array.Empty<T>();
    }

    public static bool TryFromJson<T>(string json, out T[] array, out string error)
    {
        if (JsonRecordSerializer.TryDeserialize<JsonArray<T>>(json, out var wrapper, out error))
        {
            array = wrapper.private_ad ?? Array.Empty<T>();
            return true;
        }
        array = null;
        return false;
    }
}

public static class JsonObject
{
    public static string ToJson<T>(T record)
    {
        return JsonRecordSerializer.Serialize(new JsonObject<T> { private_ad = record });
    }

    /// <summary>Reads a record written by <see cref="ToJson{T}"/>; throws FormatException on bad text.</summary>
    public static T FromJson<T>(string json)
    {
        return JsonRecordSerializer.Deserialize<JsonObject<T>>(json).private_ad;
    }

    public static bool TryFromJson<T>(string json, out T record, out string error)
    {
        if (JsonRecordSerializer.TryDeserialize<JsonObject<T>>(json, out var wrapper, out error))
        {
            record = wrapper.private_ad;
            return true;
        }
        record = default;
        return false;
    }
}
