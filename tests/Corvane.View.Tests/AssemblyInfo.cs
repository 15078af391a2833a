// These tests share one scene world at a time, so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
