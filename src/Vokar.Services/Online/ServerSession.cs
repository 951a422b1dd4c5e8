using System.Net.Http.Json;
using System.Security.Cryptography;
using Vokar.Engine;

namespace Vokar.Services.Online;

/// <summary>
/// A runtime's link to the game server: the base address, one HTTP client, and the guest token of the
/// player. The token is signed by the server for a user id; the first device to sign in with an id owns
/// it through a random device key kept in the profile's preferences.
/// </summary>
public sealed class ServerSession : IDisposable
{
    /// <summary>Preference key of this profile's device key.</summary>
    public const string DeviceKeyPref = "VOKAR_SERVER_DEVICE_KEY";

    private readonly object gate = new();
    private (string userId, string token)? signedIn;

    public ServerSession(Uri baseAddress, string deviceKey, TimeSpan timeout)
    {
        this.baseAddress = baseAddress;
        this.deviceKey = deviceKey;
        http = new HttpClient { BaseAddress = baseAddress, Timeout = timeout };
    }

    /// <summary>A session for this runtime's profile, making and saving its device key the first time.</summary>
    public static ServerSession ForProfile(Runtime runtime, Uri baseAddress, TimeSpan timeout)
    {
        var key = runtime.prefs.GetString(DeviceKeyPref);
        if (key.Length < 16)
        {
            key = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
            runtime.prefs.SetString(DeviceKeyPref, key);
            runtime.prefs.Save();
        }
        return new ServerSession(baseAddress, key, timeout);
    }

    public Uri baseAddress { get; }
    public HttpClient http { get; }
    private string deviceKey { get; }

    /// <summary>The socket address of a path on the server (ws:// for http://, wss:// for https://).</summary>
    public Uri SocketAddress(string path)
    {
        var builder = new UriBuilder(new Uri(baseAddress, path)) { Scheme = baseAddress.Scheme == "https" ? "wss" : "ws" };
        return builder.Uri;
    }

    /// <summary>The guest token for this user id, signing in when there is none yet (any thread).</summary>
    public async Task<string> GetTokenAsync(string userId, CancellationToken cancel)
    {
        lock (gate)
        {
            if (signedIn is { } s && s.userId == userId) return s.token;
        }
        using var response = await http.PostAsJsonAsync("/v1/auth/guest", new { userId, deviceKey }, cancel);
        if (!response.IsSuccessStatusCode)
        {
            var detail = await response.Content.ReadAsStringAsync(cancel);
            throw new HttpRequestException($"guest sign-in answered {(int)response.StatusCode}: {detail}", null, response.StatusCode);
        }
        var answer = await response.Content.ReadFromJsonAsync<SignInAnswer>(cancel) ?? throw new HttpRequestException("guest sign-in answered nothing");
        lock (gate) signedIn = (userId, answer.token);
        return answer.token;
    }

    /// <summary>The token of the last sign-in, or null.</summary>
    public string? token
    {
        get
        {
            lock (gate) return signedIn?.token;
        }
    }

    public void Dispose() => http.Dispose();

    private sealed record SignInAnswer(string userId, string token);
}
