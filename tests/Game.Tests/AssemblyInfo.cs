// Runtime.Current is one shared engine: tests that make runtimes must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
