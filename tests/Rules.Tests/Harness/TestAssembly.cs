// The rules, the stores and the framework keep process-wide state (the loaded game, hooks, the random
// source): the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
