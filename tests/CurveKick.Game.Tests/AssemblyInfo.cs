// Worlds set a thread-static current world and some tests use process-wide state; run serially.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
