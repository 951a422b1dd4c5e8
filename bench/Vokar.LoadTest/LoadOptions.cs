namespace Vokar.LoadTest;

/// <summary>The load's size: sockets in all, rooms of two playing, seconds of play, loader processes.</summary>
public sealed record LoadOptions(int clients, int rooms, int seconds, int loaders)
{
    public static LoadOptions Parse(string[] args)
    {
        int Get(string name, int fallback)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
        }
        return new LoadOptions(Get("--clients", 2000), Get("--rooms", 100), Get("--seconds", 20), Get("--loaders", 1));
    }
}
