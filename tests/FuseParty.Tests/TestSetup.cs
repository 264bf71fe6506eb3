// The game's single-instance components live in static fields, as the game's design asks; tests
// build one scene at a time so those fields never see two scenes at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
