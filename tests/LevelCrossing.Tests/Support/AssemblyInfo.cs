// The runtime has one current world at a time; tests that build worlds run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
