/*
 * Checks how ContentAddress.TryResolve turns a picture link and a base address into one absolute
 * address, or refuses with a reason. The cases cover joining below a base, the fallback for an
 * empty base, and links that would climb out. Nothing is downloaded or opened, so the hosts and
 * paths need not exist.
 */
using Quillmaren.Games.Vokar;

namespace Vokar.Game.Tests.Images;

public sealed class ContentAddressTests
{
    /// <summary>
    /// A base works with or without its closing slash, and a space in a link comes out as %20. An
    /// absolute link ignores the base, even an empty one.
    /// </summary>
    [Theory]
    [InlineData("red-apple.png", "http://127.0.0.1:9/content", "http://127.0.0.1:9/content/red-apple.png")]
    [InlineData("flags/ar.png", "http://127.0.0.1:9/content/", "http://127.0.0.1:9/content/flags/ar.png")]
    [InlineData("names/en adam.png", "file:///opt/game/pictures/", "file:///opt/game/pictures/names/en%20adam.png")]
    [InlineData("https://cdn.example/x.png?v=2", "http://127.0.0.1:9/content/", "https://cdn.example/x.png?v=2")]
    [InlineData("file:///tmp/x.png", "", "file:///tmp/x.png")]
    public void RelativeLinksResolveBelowTheBaseAndAbsoluteOnesStay(string url, string baseUrl, string expected)
    {
        Assert.True(ContentAddress.TryResolve(url, baseUrl, out var resolved, out var error), error);
        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void AnEmptyBaseMeansTheShippedPicturesAndOnlyWebOrFileBasesAreAccepted()
    {
        Assert.True(ContentAddress.TryResolve("flags/ar.png", "", out var resolved, out _));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets", "pictures", "flags", "ar.png"), new Uri(resolved).LocalPath);
        Assert.False(ContentAddress.TryResolve("x.png", "ftp://host/", out _, out var error));
        Assert.Contains("not an http, https or file address", error);
    }

    /// <summary>
    /// In "flags/../../secret.png" the first ".." cancels "flags" and the second leaves the base.
    /// "%2e%2e" and a backslash count as the same climb, and a leading slash would restart at the
    /// root.
    /// </summary>
    [Theory]
    [InlineData("../secret.png", "leaves the content base")]
    [InlineData("flags/../../secret.png", "leaves the content base")]
    [InlineData("%2e%2e/secret.png", "leaves the content base")]
    [InlineData("..\\secret.png", "leaves the content base")]
    [InlineData("/etc/passwd", "leaves the content base")]
    [InlineData("", "empty")]
    public void LinksThatClimbOutOfTheBaseOrAreEmptyAreRefused(string url, string reason)
    {
        Assert.False(ContentAddress.TryResolve(url, "file:///opt/game/pictures/", out _, out var error));
        Assert.Contains(reason, error);
    }
}
