// One test at a time, as in every test project: the guard sorts errors by test.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("Testing.GuardedTestFramework", "Testing")]
