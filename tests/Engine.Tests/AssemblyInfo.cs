// One world is current per process, so tests that make worlds must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
