// The game keeps one world per process in statics (platform, framework, stores, root object): tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
