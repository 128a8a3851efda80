// The tests here run whole skirmishes as child processes; one at a time keeps the machine free.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
