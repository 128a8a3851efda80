// Every test here runs a host, and a host is one process: class-wide state is shared.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
