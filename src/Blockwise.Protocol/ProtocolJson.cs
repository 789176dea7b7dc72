using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blockwise.Protocol;

public static class ProtocolJson
{
    // Requests are read strictly: exact camelCase names, no unknown or repeated members, no numbers in
    // strings, no comments or trailing commas.
    public static readonly JsonSerializerOptions Strict = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = 8,
    };

    // Responses are written in camelCase and read tolerantly, so that a newer server may add members.
    public static readonly JsonSerializerOptions Tolerant = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
    };
}
