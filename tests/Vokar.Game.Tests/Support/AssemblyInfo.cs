// Class-wide instances and events live in each test's own runtime, so tests no longer reset them; the game
// tests still run one at a time because many wait in wall-clock time for downloads and ads finished on
// worker threads, and those waits time out when the pool is shared with other tests' busy stepping loops.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
