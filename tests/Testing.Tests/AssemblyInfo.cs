// The guard's tests start inner test runs, which share the process-wide log: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
