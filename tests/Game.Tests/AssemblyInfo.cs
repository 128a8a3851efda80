// Game tests share class-wide state (singletons, pools, the host), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
