// A host is one process: the ad system's class-wide state is shared, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
