/*
 * Posts JSON to the development server's analytics streams through one helper and reads the kept
 * entries back, checking storage, order, filtering by stream and refusal. The server comes from a
 * class fixture, so the tests share its records.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Qo.DevServer.Tests;

public sealed class AnalyticsRecorderTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private async Task<HttpStatusCode> Post(string stream, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var reply = await server.Http.PostAsync("dev/analytics/" + stream, content);
        return reply.StatusCode;
    }

    [Fact]
    public async Task Both_streams_are_kept_as_sent_and_listed_in_order()
    {
        Assert.Equal(HttpStatusCode.OK, await Post("events", """{"name":"login","parameters":{"method":"email"}}"""));
        Assert.Equal(HttpStatusCode.OK, await Post("engine", """{"kind":"Custom","name":"tutorial_begin"}"""));
        Assert.Equal(HttpStatusCode.OK, await Post("events", """{"name":"scenario_start"}"""));

        var events = JsonNode.Parse(await server.Http.GetStringAsync("dev/analytics?stream=events"))!.AsArray();
        var all = JsonNode.Parse(await server.Http.GetStringAsync("dev/analytics"))!.AsArray();

        Assert.Equal(["login", "scenario_start"], events.Select(e => (string?)e!["body"]!["name"]));
        Assert.Equal("email", (string?)events[0]!["body"]!["parameters"]!["method"]);
        // Two "events" and one "engine" entry make 3. The refused posts of the theory below go to
        // the same server and may run first, so this exact count also requires that a refused body
        // leaves no entry behind.
        Assert.Equal(3, all.Count);
    }

    [Theory]
    [InlineData("events", "not json", HttpStatusCode.BadRequest)]
    [InlineData("other", "{}", HttpStatusCode.NotFound)]
    public async Task Bad_bodies_and_unknown_streams_are_refused(string stream, string body, HttpStatusCode expected) =>
        Assert.Equal(expected, await Post(stream, body));
}
