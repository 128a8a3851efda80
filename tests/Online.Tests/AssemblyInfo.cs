// One host is one process: the online tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
