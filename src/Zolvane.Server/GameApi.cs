/*
 * Answers requests that reach its catch-all route with status 404 and a small JSON body, whatever
 * the HTTP method. The body is encoded once and shared by all requests, so it must not be
 * modified.
 */
namespace Zolvane.Server;

/// <summary>The game-server API under "/brisolPlay/mobile/".</summary>
internal static class GameApi
{
    public const string RoutePrefix = "/brisolPlay/mobile/";

    private static readonly byte[] UnknownEndpointBody = "{\"code\":404}"u8.ToArray();

    public static void Map(RouteGroupBuilder api)
    {
        // Routing prefers more specific routes, so the catch-all does not hide them.
        api.Map("/{**rest}", UnknownEndpoint);
    }

    private static Task UnknownEndpoint(HttpContext context)
    {
        var response = context.Response;
        response.StatusCode = StatusCodes.Status404NotFound;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = UnknownEndpointBody.Length;
        return response.Body.WriteAsync(UnknownEndpointBody, context.RequestAborted).AsTask();
    }
}
