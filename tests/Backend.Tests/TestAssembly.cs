// The headless worlds of the gallery tests and the art built here share the platform's statics (the scene, the log
// sink the art reports to), so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
