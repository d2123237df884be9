// The event bus, the save paths, the settings record and the remote switches are process-wide
// statics; tests that touch them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
