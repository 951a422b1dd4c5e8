using Vokar.LoadTest;

// Coordinator: starts the server and the loaders, measures, prints the figures.
// Loader (started by the coordinator): opens its share of the sockets and plays its rooms.
return args.Length > 0 && args[0] == "--loader" ? await Loader.RunAsync(args) : await Coordinator.RunAsync(args);
