// Every test makes a host, and a host makes its context current: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
