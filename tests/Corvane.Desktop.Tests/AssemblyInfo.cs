// One window a process, and one scene world at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
