// Each test's runtime is its thread's own (Runtime.Current), so test classes run side by side; the few that
// touch what the process shares (the log, worker threads posting to "the" runtime, environment variables,
// the physics layer table) are in the ProcessWide collection, which runs alone.
