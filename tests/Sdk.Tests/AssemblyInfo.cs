// One world runs per process, and the SDK's hub and singletons are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
