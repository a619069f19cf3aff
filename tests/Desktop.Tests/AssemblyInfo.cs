// The tests make engine runtimes, whose current runtime is shared by the process: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
