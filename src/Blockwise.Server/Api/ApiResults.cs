/*
 * Builds the JSON answers that handlers, the gate and the failure middleware return. The named
 * refusals go through Error, which keeps their body shape the same. Nothing is sent until the
 * returned result is executed, so a caller must return it or execute it itself.
 */
using Blockwise.Protocol;

namespace Blockwise.Server.Api;

// Every answer of the service is JSON; every refusal is {error, message} with its status.
public static class ApiResults
{
    public static IResult Ok(object body) => Results.Json(body, ProtocolJson.Tolerant);

    public static IResult Error(int status, string error, string message) =>
        Results.Json(new ErrorBody { Error = error, Message = message }, ProtocolJson.Tolerant, statusCode: status);

    public static IResult BadRequest(string message) => Error(StatusCodes.Status400BadRequest, "invalid_request", message);

    public static IResult NotFound(string error, string message) => Error(StatusCodes.Status404NotFound, error, message);

    public static IResult Unauthorized(string message) => Error(StatusCodes.Status401Unauthorized, "unauthorized", message);
}
