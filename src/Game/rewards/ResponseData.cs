using Engine;

namespace RopeDelivery;

/// <summary>
/// What a server function answers: who answered, whether it succeeded, and a value (decimal text) or a
/// message. Absent keys, and text that is not such a record, read as empty text and false.
/// </summary>
public sealed class ResponseData
{
    public string type = string.Empty;
    public bool success;
    public string data = string.Empty;

    public static ResponseData Read(string? json)
    {
        if (!JsonRecords.TryRead<ResponseData>(json, out var reply)) return new ResponseData();
        // An explicit null in the reply counts as absent.
        reply.type ??= string.Empty;
        reply.data ??= string.Empty;
        return reply;
    }
}
