// Game statics and the engine's current runtime are shared by the process: run the tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
