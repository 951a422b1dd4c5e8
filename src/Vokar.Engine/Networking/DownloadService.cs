using System.Net;
using Vokar.Engine.Imaging;

namespace Vokar.Engine.Networking;

/// <summary>
/// Downloads bytes and pictures from http, https and file addresses through one shared HttpClient owned
/// by the runtime. The transfer and the picture decoding run off the main thread; the result reaches game
/// code through the dispatcher at the start of a frame. A request with an owner is aborted when the owner
/// is destroyed, and its callback is then not called.
/// </summary>
public sealed class DownloadService : IRuntimeSystem, IDisposable
{
    private readonly Runtime runtime;
    private readonly HttpClient client;
    private readonly CancellationTokenSource shutdown = new();
    // Large pictures take their full size only while they decode; a few at a time keeps a board of them from
    // holding dozens of full-size buffers at once (two at a time). Small ones (most)
    // decode side by side without waiting.
    private const long LargePicturePixels = 1L << 20;
    private readonly SemaphoreSlim largeDecodes = new(2);
    private readonly Dictionary<Component, List<DownloadRequest>> byOwner = new(ReferenceEqualityComparer.Instance);
    private int running;
    private bool disposed;

    /// <summary>A service for a runtime; <see cref="For"/> gives the runtime's shared one.</summary>
    public DownloadService(Runtime runtime)
    {
        this.runtime = runtime;
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // The per-request time-out below covers connecting as well; this only bounds an idle pool.
            ConnectTimeout = TimeSpan.FromSeconds(60),
        };
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Vokar/1.0");
    }

    /// <summary>The runtime's download service, added on first use.</summary>
    public static DownloadService For(Runtime runtime) =>
        runtime.GetSystem<DownloadService>() ?? runtime.AddSystem(new DownloadService(runtime));

    /// <summary>Longest time from sending a request (connecting included) to the end of its body.</summary>
    public TimeSpan timeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest body accepted; a longer one ends as a network error.</summary>
    public long maxResponseBytes { get; set; } = 32L * 1024 * 1024;

    /// <summary>
    /// Folders a file address may be read from (links resolved: a symbolic link out of them is outside);
    /// null = any file. The game sets its content folders so content cannot point anywhere on the machine.
    /// </summary>
    public IReadOnlyList<string>? fileRoots
    {
        get => roots;
        set => roots = value?.Select(r => Path.TrimEndingDirectorySeparator(LocalFiles.RealPath(r))).ToArray();
    }

    private volatile string[]? roots;

    /// <summary>Downloads still running (started and not yet delivered).</summary>
    public int activeCount => Volatile.Read(ref running);

    /// <summary>Starts downloading the bytes at an address.</summary>
    public DownloadRequest Get(string url, Component? owner = null, Action<DownloadResult>? onComplete = null) =>
        Begin(new DownloadRequest(url, wantsTexture: false, owner, onComplete));

    /// <summary>
    /// Starts downloading a PNG or JPEG picture; the result carries the decoded texture, shrunk to fit
    /// <paramref name="maxSide"/> (0 = as it is). A picture of more than <paramref name="maxPixels"/> pixels
    /// is refused as undecodable.
    /// </summary>
    public DownloadRequest GetTexture(string url, Component? owner = null, Action<DownloadResult>? onComplete = null, int maxSide = 0, long maxPixels = ImageCodec.MaxPixels) =>
        Begin(new DownloadRequest(url, wantsTexture: true, owner, onComplete) { maxSide = maxSide, maxPixels = maxPixels });

    private DownloadRequest Begin(DownloadRequest request)
    {
        if (request.owner != null)
        {
            if (!byOwner.TryGetValue(request.owner, out var list)) byOwner[request.owner] = list = new List<DownloadRequest>(2);
            list.Add(request);
        }
        Interlocked.Increment(ref running);
        var timeoutValue = timeout;
        var limit = maxResponseBytes;
        _ = Task.Run(async () =>
        {
            DownloadResult result;
            try
            {
                result = await Fetch(request, timeoutValue, limit).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                result = new DownloadResult(request.url, DownloadStatus.NetworkError, 0, e.Message, null, null);
            }
            runtime.dispatcher.Post(() => Finish(request, result));
        });
        return request;
    }

    private void Finish(DownloadRequest request, DownloadResult result)
    {
        Interlocked.Decrement(ref running);
        if (request.owner != null && byOwner.TryGetValue(request.owner, out var list))
        {
            list.Remove(request);
            if (list.Count == 0) byOwner.Remove(request.owner);
        }
        if (!result.success) runtime.log.Debug($"Download of {request.url} failed: {result.status} {result.error}");
        request.Complete(result, runtime.log);
    }

    private async Task<DownloadResult> Fetch(DownloadRequest request, TimeSpan timeoutValue, long limit)
    {
        var url = request.url;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return Fail(url, $"Malformed URL '{url}'");
        }
        using var deadline = new CancellationTokenSource(timeoutValue);
        CancellationTokenSource linked;
        try
        {
            linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, request.abort.Token, shutdown.Token);
        }
        catch (ObjectDisposedException)
        {
            return Fail(url, "Request aborted");
        }
        using (linked)
        {
            try
            {
                var (code, bytes, httpError) = uri.Scheme switch
                {
                    "http" or "https" => await FetchHttp(uri, limit, linked.Token).ConfigureAwait(false),
                    "file" => (200, await FetchFile(uri, roots, limit, linked.Token).ConfigureAwait(false), null),
                    _ => throw new NotSupportedException($"Unsupported URL scheme '{uri.Scheme}'"),
                };
                if (httpError != null) return new DownloadResult(url, DownloadStatus.HttpError, code, httpError, bytes, null);
                if (!request.wantsTexture) return new DownloadResult(url, DownloadStatus.Success, code, null, bytes, null);
                var large = ImageCodec.TryReadSize(bytes, out var w, out var h) && (long)w * h > LargePicturePixels && (long)w * h <= request.maxPixels;
                if (large) await largeDecodes.WaitAsync(linked.Token).ConfigureAwait(false);
                ImageDecodeResult decoded;
                try
                {
                    decoded = ImageCodec.Decode(bytes, Path.GetFileName(uri.LocalPath), request.maxSide, request.maxPixels);
                }
                finally
                {
                    if (large) largeDecodes.Release();
                }
                return decoded.success
                    ? new DownloadResult(url, DownloadStatus.Success, code, null, bytes, decoded.texture)
                    : new DownloadResult(url, DownloadStatus.DataProcessingError, code, "Picture could not be decoded: " + decoded.error, bytes, null);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested && !request.abort.IsCancellationRequested && !shutdown.IsCancellationRequested)
            {
                return Fail(url, "Request timeout");
            }
            catch (OperationCanceledException)
            {
                return Fail(url, "Request aborted");
            }
            catch (HttpRequestException e)
            {
                var text = e.HttpRequestError switch
                {
                    HttpRequestError.ConnectionError => "Cannot connect to destination host",
                    HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                    HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
                    _ => "Network error",
                };
                return Fail(url, $"{text} ({e.Message})");
            }
            catch (FileRefusedException e)
            {
                return new DownloadResult(url, DownloadStatus.Refused, 0, e.Message, null, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidDataException)
            {
                return Fail(url, e.Message);
            }
        }
    }

    private static DownloadResult Fail(string url, string error) => new(url, DownloadStatus.NetworkError, 0, error, null, null);

    private async Task<(int code, byte[] bytes, string? httpError)> FetchHttp(Uri uri, long limit, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var code = (int)response.StatusCode;
        if (response.Content.Headers.ContentLength is { } declared && declared > limit)
        {
            throw new InvalidDataException($"Response of {declared} bytes is larger than the limit of {limit}");
        }
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var bytes = await ReadLimited(body, limit, token).ConfigureAwait(false);
        string? httpError = code >= 400 ? $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}".TrimEnd() : null;
        return (code, bytes, httpError);
    }

    private static async Task<byte[]> FetchFile(Uri uri, string[]? allowed, long limit, CancellationToken token)
    {
        var path = uri.LocalPath;
        if (allowed != null && !LocalFiles.IsInside(path, allowed))
            throw new FileRefusedException($"Cannot open file: {path} is outside the content folders");
        if (!File.Exists(path)) throw new FileNotFoundException($"Cannot open file: {path} does not exist");
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
        return await ReadLimited(stream, limit, token).ConfigureAwait(false);
    }

    private static async Task<byte[]> ReadLimited(Stream stream, long limit, CancellationToken token)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + read > limit) throw new InvalidDataException($"Response is larger than the limit of {limit} bytes");
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    private sealed class FileRefusedException(string message) : Exception(message);

    /// <summary>Nothing to do per frame: completions arrive through the dispatcher.</summary>
    public void Tick(FrameTime time) { }

    /// <summary>Aborts the downloads owned by a destroyed component.</summary>
    public void OnDestroyed(object target)
    {
        if (target is not Component c || !byOwner.TryGetValue(c, out var list)) return;
        foreach (var request in list) request.Abort();
    }

    /// <summary>Aborts every running download and closes the shared client (with the runtime).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The token source stays undisposed: transfers still unwinding may read it.
        shutdown.Cancel();
        client.Dispose();
    }
}
