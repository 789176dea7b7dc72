/*
 * Turns a request body into a T or a ready refusal, and exactly one of the two is non-null, so
 * callers test the refusal first. The checks run from cheap to costly: content type, declared
 * length, bytes actually read, then strict parsing. Size is checked twice because the declared
 * length may be absent.
 */
using System.Text.Json;
using Blockwise.Protocol;
using Blockwise.Server.Settings;
using Microsoft.Extensions.Options;

namespace Blockwise.Server.Api;

// Reads a request body: JSON only, capped in size, read strictly into T.
public static class JsonBody
{
    public static async Task<(T Body, IResult Refusal)> Read<T>(HttpContext context) where T : class
    {
        var request = context.Request;
        var cap = context.RequestServices.GetRequiredService<IOptions<ServerSettings>>().Value.MaxBodyBytes;
        if (request.ContentType == null || !request.ContentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, ApiResults.Error(StatusCodes.Status415UnsupportedMediaType, "unsupported_media_type",
                "the body must be JSON (Content-Type: application/json)"));
        var tooLarge = ApiResults.Error(StatusCodes.Status413PayloadTooLarge, "payload_too_large",
            $"the body is larger than {cap} bytes");
        // A chunked request has no ContentLength; comparing null gives false, so such a body goes
        // on to the counted read below.
        if (request.ContentLength > cap)
            return (null, tooLarge);

        // The extra byte tells a full body from an oversized one: with a cap of 1000, reading 1000
        // bytes passes and 1001 is refused without reading the rest.
        var buffer = new byte[cap + 1];
        var length = 0;
        try
        {
            int read;
            // One read may return only part of the body, so it repeats until a read gives 0 or the
            // buffer is full.
            while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted)) > 0)
                length += read;
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, tooLarge);
        }
        if (length > cap)
            return (null, tooLarge);

        try
        {
            var body = JsonSerializer.Deserialize<T>(buffer.AsSpan(0, length), ProtocolJson.Strict);
            // The JSON literal null parses without error but yields no object, so it is refused
            // here.
            return body == null ? (null, ApiResults.BadRequest("the body must be a JSON object")) : (body, null);
        }
        catch (JsonException e)
        {
            var where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}";
            return (null, ApiResults.BadRequest($"the body is not what this call takes{where}: {Reason(e)}"));
        }
    }

    // The serializer's own message names .NET types; say the same in the API's words.
    static string Reason(JsonException e) => e.Message switch
    {
        var m when m.Contains("could not be mapped", StringComparison.Ordinal) => "a member this call does not take",
        var m when m.Contains("uplicate", StringComparison.Ordinal) => "a member given twice",
        var m when m.Contains("could not be converted", StringComparison.Ordinal) => "a value of the wrong type",
        var m when m.Contains("maximum configured depth", StringComparison.Ordinal) => "nested too deeply",
        _ => "malformed JSON",
    };
}
