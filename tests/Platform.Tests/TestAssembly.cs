// The platform keeps its scene, input and services in statics (one game per process), so test worlds run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
