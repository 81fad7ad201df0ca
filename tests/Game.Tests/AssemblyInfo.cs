// The SDK's services and callbacks are still shared by every world in the process: until they are the
// world's, game tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
