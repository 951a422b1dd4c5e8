/*
 * Checks downloads from a local HTTP server, from disk and from bad addresses, with both the
 * outcome and the way it is delivered. Transfers run on other threads, but a request completes
 * only as the host steps frames, so tests must keep stepping while they wait. Failures arrive as
 * results carrying a status and an error text. A small component plays the part of a game object
 * that starts, awaits or owns a request.
 */
using Vokar.Tests.Shared;
using System.Collections;
using System.Diagnostics;
using Vokar.Engine.Imaging;
using Vokar.Engine.Networking;
using Vokar.Engine.Tests.Imaging;

namespace Vokar.Engine.Tests.Networking;

public class DownloadServiceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TinyHttpServer server = new();
    private readonly DownloadService downloads;
    private readonly byte[] png = ImageCodec.EncodePng(ImageCodecTests.Pattern(6, 4));

    public DownloadServiceTests()
    {
        downloads = DownloadService.For(host.runtime);
        // Sets up one route that is a picture, one that is readable but no picture, and one that
        // never answers.
        server.Route("/pic.png", 200, "OK", png).Route("/text", 200, "OK", "hello"u8.ToArray()).Silent("/hang");
    }

    public void Dispose()
    {
        // The host goes first, so the server still exists while the host shuts down.
        host.Dispose();
        server.Dispose();
    }

    /// <summary>Steps frames in real time until the request is delivered (the transfer runs on other threads).</summary>
    private DownloadResult Await(DownloadRequest request, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!request.isDone)
        {
            // Without this limit a request that is never delivered would hang the whole test run.
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{request.url} not delivered in {seconds} s");
            // The pause gives the transfer threads time to work between frames.
            Thread.Sleep(2);
            host.Step();
        }
        return request.result!;
    }

    [Fact]
    public void Picture_over_http_arrives_decoded()
    {
        var result = Await(downloads.GetTexture(server.Url("/pic.png")));

        Assert.True(result.success, result.error);
        Assert.Equal(200, result.responseCode);
        Assert.Null(result.error);
        Assert.Equal((6, 4), (result.texture!.width, result.texture.height));
        Assert.Equal(ImageCodecTests.Pattern(6, 4).pixels, result.texture.pixels);
        Assert.Equal(png, result.bytes);
    }

    [Fact]
    public void Http_404_is_an_http_error_with_the_status_line()
    {
        // No route was set up for this path, so the server answers 404; the error must be the full
        // status line.
        var result = Await(downloads.GetTexture(server.Url("/nothing.png")));

        Assert.Equal(DownloadStatus.HttpError, result.status);
        Assert.True(result.isHttpError);
        Assert.False(result.isNetworkError);
        Assert.Equal(404, result.responseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", result.error);
        Assert.Null(result.texture);
    }

    [Fact]
    public void Body_that_is_no_picture_fails_as_data_processing()
    {
        var picture = Await(downloads.GetTexture(server.Url("/text")));
        // The same body fetched as plain bytes succeeds, which shows that the failure comes from
        // decoding and not from the transfer.
        var bytes = Await(downloads.Get(server.Url("/text")));

        Assert.Equal(DownloadStatus.DataProcessingError, picture.status);
        Assert.False(picture.success);
        Assert.Contains("Picture could not be decoded", picture.error);
        Assert.True(bytes.success);
        Assert.Equal("hello"u8.ToArray(), bytes.bytes);
    }

    [Fact]
    public void Refused_connection_is_a_network_error()
    {
        var result = Await(downloads.GetTexture($"http://127.0.0.1:{TinyHttpServer.ClosedPort()}/pic.png"));

        Assert.True(result.isNetworkError);
        // No response ever came, so the code stays 0, unlike the 404 case.
        Assert.Equal(0, result.responseCode);
        Assert.StartsWith("Cannot connect to destination host", result.error);
    }

    [Fact]
    public void Silent_server_times_out_as_a_network_error()
    {
        downloads.timeout = TimeSpan.FromMilliseconds(300);
        var watch = Stopwatch.StartNew();

        var result = Await(downloads.GetTexture(server.Url("/hang")), seconds: 5);

        Assert.True(result.isNetworkError);
        Assert.Equal("Request timeout", result.error);
        // The lower bound, a little under the 300 ms timeout, shows that the request really
        // waited; the upper one lies below the 5 s limit of Await.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.25, 4);
    }

    [Fact]
    public void File_urls_read_from_disk()
    {
        // The space in the name becomes %20 in the file URL, so the path has to be unescaped
        // before reading.
        var path = Path.Combine(host.runtime.options.dataPath, "local pic.png");
        File.WriteAllBytes(path, png);

        var found = Await(downloads.GetTexture(new Uri(path).AbsoluteUri));
        var missing = Await(downloads.GetTexture(new Uri(path + ".gone").AbsoluteUri));

        Assert.True(found.success, found.error);
        Assert.Equal(6, found.texture!.width);
        Assert.True(missing.isNetworkError);
        Assert.Contains("does not exist", missing.error);
    }

    /// <summary>
    /// Even a refused address yields a request that completes with an error, so callers need no
    /// separate path for exceptions.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/pic.png", "Unsupported URL scheme 'ftp'")]
    [InlineData("not an address", "Malformed URL")]
    [InlineData("", "Malformed URL")]
    public void Other_addresses_are_refused_with_an_error(string url, string error)
    {
        var result = Await(downloads.Get(url));

        Assert.True(result.isNetworkError);
        Assert.Contains(error, result.error);
    }

    private sealed class Fetcher : Component
    {
        public string url = "";
        public DownloadResult? seen;
        public int callbackThread;

        public IEnumerator Fetching()
        {
            // Passing this as the owner ties the request to the component's life; the callback
            // notes the thread it runs on.
            var request = DownloadService.For(runtime).GetTexture(url, this, _ => callbackThread = Environment.CurrentManagedThreadId);
            // Yielding the request suspends the routine until it is done, so result is filled in
            // on the next line.
            yield return request;
            seen = request.result;
        }
    }

    [Fact]
    public void A_routine_waits_for_the_download_and_the_callback_runs_on_the_main_thread()
    {
        var fetcher = host.runtime.CreateObject("fetcher").AddComponent<Fetcher>();
        fetcher.url = server.Url("/pic.png");
        fetcher.StartRoutine(fetcher.Fetching());

        var watch = Stopwatch.StartNew();
        // Waits for seen and not for the request, since the routine has to resume once more after
        // delivery.
        while (fetcher.seen == null && watch.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(2);
            host.Step();
        }

        Assert.NotNull(fetcher.seen);
        Assert.True(fetcher.seen.success);
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.callbackThread);
        Assert.Equal(0, downloads.activeCount);
    }

    [Fact]
    public void Destroying_the_owner_aborts_without_calling_back()
    {
        var owner = host.runtime.CreateObject("owner").AddComponent<Fetcher>();
        var calls = 0;
        var request = downloads.Get(server.Url("/hang"), owner, _ => calls++);
        host.Step();

        Component.Destroy(owner.gameObject);
        // The server never answers this route, so completion within 5 s can only come from the
        // abort or a timeout, and the error text tells which. The request still ends with a result
        // although its callback is skipped.
        var result = Await(request, seconds: 5);

        Assert.Equal("Request aborted", result.error);
        Assert.True(result.isNetworkError);
        Assert.Equal(0, calls);
    }
}
