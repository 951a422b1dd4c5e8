/*
 * Starts a server for each test and checks who may sign in as a guest and who may open a socket.
 * The private SignIn helper posts to the guest endpoint and returns the bare status code, so the
 * tests can compare OK, Forbidden and BadRequest directly. The socket tests pass a token to
 * WireClient.ConnectAsync and expect the connection itself to fail.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using Vokar.Tests.Server;

namespace Vokar.Server.Tests;

public class AuthTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test case and awaits InitializeAsync first, so the
    /// field is set before a test body runs and accounts do not carry over between cases.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task The_first_device_owns_an_id_and_another_key_is_refused()
    {
        Assert.Equal(HttpStatusCode.OK, await SignIn("alice", "alice-device-key-1"));
        Assert.Equal(HttpStatusCode.OK, await SignIn("alice", "alice-device-key-1"));
        Assert.Equal(HttpStatusCode.Forbidden, await SignIn("alice", "mallory-device-key"));
    }

    [Theory]
    [InlineData("", "a-long-enough-device-key")]
    [InlineData("bad id with spaces", "a-long-enough-device-key")]
    [InlineData("o'; DROP TABLE accounts; --", "a-long-enough-device-key")]
    [InlineData("bob", "short")]
    [InlineData("bob", null)]
    public async Task Malformed_sign_ins_are_refused(string userId, string? key)
    {
        Assert.Equal(HttpStatusCode.BadRequest, await SignIn(userId, key));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    [InlineData("YWxpY2U.99999999999.forged")]
    public async Task A_socket_without_a_valid_token_is_refused(string? token)
    {
        await Assert.ThrowsAnyAsync<WebSocketException>(() => WireClient.ConnectAsync(server, token));
    }

    [Fact]
    public async Task A_token_signed_for_one_user_cannot_be_edited_into_another()
    {
        var token = await server.SignInAsync("alice");
        var parts = token.Split('.');
        // Swaps only the user part and keeps the other two parts from alice's token, so they no
        // longer fit the name in front.
        var forged = $"{Convert.ToBase64String("bob"u8.ToArray()).TrimEnd('=')}.{parts[1]}.{parts[2]}";
        await Assert.ThrowsAnyAsync<WebSocketException>(() => WireClient.ConnectAsync(server, forged));
    }

    private async Task<HttpStatusCode> SignIn(string userId, string? key)
    {
        using var response = await server.http.PostAsJsonAsync("/v1/auth/guest", new { userId, deviceKey = key });
        return response.StatusCode;
    }
}
