// A host is one process, and the links' threads and the double's ports are shared: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
