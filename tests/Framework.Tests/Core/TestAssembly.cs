// The framework and the platform under it keep their state in statics (one game per process): scheduled
// calls, analytics, singletons, the random source, the scene and the UI. Test classes therefore run one
// at a time across this whole assembly; declare this only once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
