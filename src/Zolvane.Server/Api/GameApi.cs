using System.Text.Json;
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>
/// The game API under "/brisolPlay/mobile/": one handler per endpoint path, matched exactly (case-sensitive).
/// Every answer is HTTP 200 with a JSON object: a refused or unknown request gets an error code and a
/// message, a fault inside the server the fault code, never a 500. Each area adds its endpoints in its own file.
/// </summary>
public sealed class GameApi
{
    public const string RoutePrefix = "/brisolPlay/mobile/";

    private readonly Dictionary<string, Func<ApiRequest, Task<JsonObject>>> _handlers = new(StringComparer.Ordinal);
    private readonly ILogger _log;

    public GameApi(GameContext game, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(game);
        Game = game;
        _log = log;
        Pictures = new Pictures(game.Economy);
        AccountEndpoints.Register(this, game);
        IslandEndpoints.Register(this, game);
        PropEndpoints.Register(this, game);
        LevelEndpoints.Register(this, game);
        RewardEndpoints.Register(this, game);
        TeamEndpoints.Register(this, game);
        SlotEndpoints.Register(this, game);
        ShopEndpoints.Register(this, game);
        RewardsEndpoints.Register(this, game);
    }

    /// <summary>What the handlers work with.</summary>
    public GameContext Game { get; }

    /// <summary>The pictures the replies name, served beside the API.</summary>
    public Pictures Pictures { get; }

    /// <summary>The paths that have a handler.</summary>
    public IReadOnlyCollection<string> Paths => _handlers.Keys;

    public void Add(string path, Func<ApiRequest, Task<JsonObject>> handler) => _handlers.Add(path, handler);

    public void Map(IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Map(RoutePrefix + "{**path}", ServeAsync);
        Pictures.Map(app);
    }

    private async Task ServeAsync(HttpContext context)
    {
        string path = (context.Request.Path.Value ?? "")[RoutePrefix.Length..];
        JsonObject reply;
        if (!_handlers.TryGetValue(path, out var handler))
            reply = Reply.Error(ErrorCodes.UnknownEndpoint, "Unknown endpoint");
        else
        {
            try { reply = await handler(new ApiRequest(context)); }
            catch (GameRuleException e) { reply = Reply.Error(e.Code, e.Message); }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                _log.LogError(e, "The game API failed on {Path}", path);
                reply = Reply.Error(ErrorCodes.ServerFault, ErrorCodes.ServerFaultMessage);
            }
        }
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        // Straight into the response's own buffers (no copy through a stream), with a writer kept per thread.
        var body = response.BodyWriter;
        var writer = JsonWriter ??= new Utf8JsonWriter(body);
        writer.Reset(body);
        try
        {
            reply.WriteTo(writer);
            writer.Flush();
        }
        finally
        {
            writer.Reset(Idle);
        }
        await body.FlushAsync(context.RequestAborted);
    }

    [ThreadStatic]
    private static Utf8JsonWriter? JsonWriter;

    // Where an idle writer points between replies (nothing is written to it), so it holds no response.
    private static readonly System.Buffers.ArrayBufferWriter<byte> Idle = new(1);
}
