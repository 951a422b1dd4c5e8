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

    /// <summary>Preference key of the user id this profile signs in with when no player id is given.</summary>
    public const string UserIdPref = "VOKAR_SERVER_USER_ID";

    private readonly object gate = new();
    private (string userId, string token)? signedIn;
    private (string userId, Task<string> task)? pending;

    public ServerSession(Uri baseAddress, string deviceKey, TimeSpan timeout, string? profileUserId = null)
    {
        this.baseAddress = baseAddress;
        this.deviceKey = deviceKey;
        this.profileUserId = profileUserId ?? "guest-" + Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(deviceKey)))[..16].ToLowerInvariant();
        http = new HttpClient { BaseAddress = baseAddress, Timeout = timeout };
    }

    /// <summary>A session for this runtime's profile, making and saving its device key the first time.</summary>
    public static ServerSession ForProfile(Runtime runtime, Uri baseAddress, TimeSpan timeout)
    {
        var key = runtime.prefs.GetString(DeviceKeyPref);
        var user = runtime.prefs.GetString(UserIdPref);
        if (key.Length < 16 || user.Length == 0)
        {
            if (key.Length < 16) key = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
            if (user.Length == 0) user = "guest-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
            runtime.prefs.SetString(DeviceKeyPref, key);
            runtime.prefs.SetString(UserIdPref, user);
            runtime.prefs.Save();
        }
        return new ServerSession(baseAddress, key, timeout, user);
    }

    public Uri baseAddress { get; }

    /// <summary>The id this profile signs in with when a caller names none (stable per profile).</summary>
    public string profileUserId { get; }
    public HttpClient http { get; }
    private string deviceKey { get; }

    /// <summary>The socket address of a path on the server (ws:// for http://, wss:// for https://).</summary>
    public Uri SocketAddress(string path)
    {
        var builder = new UriBuilder(new Uri(baseAddress, path)) { Scheme = baseAddress.Scheme == "https" ? "wss" : "ws" };
        return builder.Uri;
    }

    /// <summary>The user id of the last sign-in, else the profile's.</summary>
    public string userId
    {
        get
        {
            lock (gate) return signedIn?.userId ?? profileUserId;
        }
    }

    /// <summary>The guest token for this user id (null: the session's), signing in when there is none yet (any thread; one sign-in at a time per id).</summary>
    public Task<string> GetTokenAsync(string? userId, CancellationToken cancel)
    {
        lock (gate)
        {
            userId ??= signedIn?.userId ?? profileUserId;
            if (signedIn is { } s && s.userId == userId) return Task.FromResult(s.token);
            if (pending is { } p && p.userId == userId && !p.task.IsFaulted && !p.task.IsCanceled) return p.task.WaitAsync(cancel);
            var task = SignInAsync(userId);
            pending = (userId, task);
            return task.WaitAsync(cancel);
        }
    }

    private async Task<string> SignInAsync(string userId)
    {
        using var timeout = new CancellationTokenSource(http.Timeout);
        using var response = await http.PostAsJsonAsync("/v1/auth/guest", new { userId, deviceKey }, timeout.Token);
        if (!response.IsSuccessStatusCode)
        {
            var detail = await response.Content.ReadAsStringAsync(timeout.Token);
            throw new HttpRequestException($"guest sign-in answered {(int)response.StatusCode}: {detail}", null, response.StatusCode);
        }
        var answer = await response.Content.ReadFromJsonAsync<SignInAnswer>(timeout.Token) ?? throw new HttpRequestException("guest sign-in answered nothing");
        lock (gate) signedIn = (userId, answer.token);
        return answer.token;
    }

    /// <summary>Drops the token, so the next request signs in again (a refused socket may mean a restarted server with a new secret).</summary>
    public void ForgetToken()
    {
        lock (gate)
        {
            signedIn = null;
            pending = null;
        }
    }

    /// <summary>The token of the last sign-in, or null.</summary>
    public string? token
    {
        get
        {
            lock (gate) return signedIn?.token;
        }
    }

    /// <summary>
    /// Sends a request with the session's token (signing in first when needed); a token the server no longer
    /// takes (a restarted server with a new secret) is renewed once. Throws on network failure.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(Func<HttpRequestMessage> request, CancellationToken cancel)
    {
        for (var attempt = 0; ; attempt++)
        {
            var token = await GetTokenAsync(null, cancel);
            using var message = request();
            message.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel);
            if (response.StatusCode != System.Net.HttpStatusCode.Unauthorized || attempt > 0) return response;
            response.Dispose();
            ForgetToken();
        }
    }

    public void Dispose() => http.Dispose();

    private sealed record SignInAnswer(string userId, string token);
}
