namespace Vokar.Engine.Networking;

/// <summary>Where a local path really leads, with every symbolic link on the way followed.</summary>
public static class LocalFiles
{
    private const int MaxLinks = 40;

    /// <summary>
    /// The absolute path with every symbolic link (of a folder on the way or of the file itself) replaced
    /// by its target, and "." and ".." folded. Parts that do not exist are kept as written.
    /// </summary>
    public static string RealPath(string path)
    {
        var links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    /// <summary>Whether a path, links followed, is one of the folders or lies below one (folders given as real paths).</summary>
    public static bool IsInside(string path, IReadOnlyList<string> realFolders)
    {
        string real;
        try
        {
            real = RealPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
        foreach (var folder in realFolders)
        {
            if (string.Equals(real, folder, StringComparison.Ordinal)) return true;
            if (real.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static string Resolve(string full, ref int links)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.GetFullPath(Path.Combine(current, part));
            var info = new FileInfo(next);
            if (info.LinkTarget != null)
            {
                if (++links > MaxLinks) throw new IOException($"Too many symbolic links in {full}");
                var target = Path.IsPathRooted(info.LinkTarget) ? info.LinkTarget : Path.Combine(current, info.LinkTarget);
                next = Resolve(Path.GetFullPath(target), ref links);
            }
            current = next;
        }
        return current;
    }
}
