/*
 * Answers two GET routes with fixed JSON from a minimal Kestrel host. StartAsync builds the app,
 * maps the routes and starts listening, and only then calls the private constructor, so an
 * instance has its final GameApiUrl from the start. DisposeAsync stops the host before releasing
 * it.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zolvane.Bench;

/// <summary>The yardstick: a bare ASP.NET Core endpoint on loopback answering fixed JSON for the same paths.</summary>
internal sealed class BareServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private BareServer(WebApplication app, int port)
    {
        _app = app;
        GameApiUrl = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/brisolPlay/mobile/");
    }

    public string GameApiUrl { get; }

    public static async Task<BareServer> StartAsync(string login, string spin)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system pick a free port, so the number is known only once the server is
        // listening.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // Both bodies are encoded once here, so a request only writes ready bytes.
        byte[] loginBytes = Encoding.UTF8.GetBytes(login), spinBytes = Encoding.UTF8.GetBytes(spin);
        app.MapGet("/brisolPlay/mobile/userMall/getUserById", context => Write(context, loginBytes));
        app.MapGet("/brisolPlay/mobile/" + Server.Tests.SpinShapedEndpoint.Path, context => Write(context, spinBytes));
        await app.StartAsync();
        // Must follow StartAsync: Kestrel then lists the port it really bound here, in place of
        // the 0 asked for.
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new BareServer(app, new Uri(address).Port);
    }

    private static Task Write(HttpContext context, byte[] body)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
