// The game's static notifications and the SDK's services are still shared by every world in the process:
// until they are the world's, game tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
