// One window per process, and a host makes its context current: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
