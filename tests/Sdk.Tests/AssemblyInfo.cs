// One world runs per process and the game's notifications are static: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
