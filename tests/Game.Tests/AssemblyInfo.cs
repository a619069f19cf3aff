// The game keeps state in statics by design (the hunt's counters and flags, the choice carried from the menu,
// the long-lived services' singletons, the platform's services): its tests run one at a time. The engine's
// tests, whose runtimes are their threads' own, run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
