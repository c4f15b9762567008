/*
 * Starts a real server, calls the game API over HTTP with endpoints it doesn't know and checks
 * that the answer is still well-formed JSON.
 */
using System.Net;
using System.Text.Json;

namespace Zolvane.Server.Tests;

public sealed class GameApiTests
{
    [Theory]
    [InlineData("")]
    [InlineData("nothing/here")]
    [InlineData("slotmachine/Start?userId=42&multiple=3&")]
    public async Task UnknownEndpointAnswersJsonWithItsCodeOverLoopback(string endpoint)
    {
        await using var server = await ZolvaneServer.StartAsync(new ServerOptions());
        using var client = new HttpClient();
        Assert.Equal(server.BaseUrl + "brisolPlay/mobile/", server.GameApiUrl);

        using var response = await client.GetAsync(server.GameApiUrl + endpoint);

        // The HTTP status is 200 even for an unknown endpoint; the refusal is found only in the
        // body's code.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(Rules.ErrorCodes.UnknownEndpoint, reply.RootElement.GetProperty("code").GetInt32());
    }
}
