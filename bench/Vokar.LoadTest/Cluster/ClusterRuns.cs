/*
 * Picks a cluster run by the word in args[1], fills its options from the rest of the argument list
 * and hands back the run's own exit code.
 */
namespace Vokar.LoadTest.Cluster;

/// <summary>The cluster runs by name, with their options.</summary>
public static class ClusterRuns
{
    public static async Task<int> RunAsync(string[] args)
    {
        int Get(string name, int fallback)
        {
            // A missing name, a name with nothing after it and a value that is no integer each
            // give the fallback: "--clients 500" gives 500, "--clients x" gives 1000.
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
        }
        return args[1] switch
        {
            "match" => await MatchRun.RunAsync(Get("--clients", 1000), Get("--wait", 10), Get("--spread", 2000)),
            "relay" => await RelayRun.RunAsync(Get("--clients", 20000), Get("--rooms", 1000), Get("--seconds", 20), Get("--loaders", 2)),
            "kill" => await KillRun.RunAsync(Get("--games", 500)),
            "redis-restart" => await RestartRun.RunAsync(Get("--players", 200), Get("--seconds", 10)),
            _ => throw new ArgumentException("--cluster takes match, relay, kill or redis-restart"),
        };
    }
}
