// A host is one process and the framework keeps class-wide state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
