// The executable's runs make hosts, and a host makes its context current: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
