namespace Blockwise.Server.Api;

// Turns what escapes a handler into {error, message}: a malformed request keeps its 4xx; anything
// else is the service's own fault, logged without the request's content.
public static class Failures
{
    public static Func<RequestDelegate, RequestDelegate> Middleware(ILogger log) => next => async context =>
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await Write(context, e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "payload_too_large" : "invalid_request",
                e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the body is too large" : "the request is malformed");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; nobody reads an answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            log.LogError("{Method} {Route} failed: {Kind}: {Message}", context.Request.Method,
                (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText, e.GetType().Name, e.Message);
            await Write(context, StatusCodes.Status500InternalServerError, "internal", "the service failed; try again later");
        }
    };

    static Task Write(HttpContext context, int status, string error, string message)
    {
        context.Response.Clear();
        return ApiResults.Error(status, error, message).ExecuteAsync(context);
    }
}
