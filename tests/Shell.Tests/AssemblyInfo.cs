// A host is one process and the shell keeps class-wide state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
