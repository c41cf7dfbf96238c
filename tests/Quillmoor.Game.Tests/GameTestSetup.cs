// The game's class-wide references (the shared music and sound managers, the ship's instance)
// belong to one world at a time, so the game's tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
