// One host is one process, and the RPC client is class-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
