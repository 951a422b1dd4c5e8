using Vokar.LoadTest;
using Vokar.LoadTest.Cluster;

// Coordinator: starts the server and the loaders, measures, prints the figures.
// Loader (started by the coordinator): opens its share of the sockets and plays its rooms.
// --cluster RUN: two or more nodes on a Redis of the run's own (match, relay, kill, redis-restart).
return args.Length > 0 && args[0] == "--loader" ? await Loader.RunAsync(args)
    : args.Length > 0 && args[0] == "--cluster-loader" ? await RelayRun.LoaderAsync(args)
    : args.Length > 1 && args[0] == "--cluster" ? await ClusterRuns.RunAsync(args)
    : await Coordinator.RunAsync(args);
