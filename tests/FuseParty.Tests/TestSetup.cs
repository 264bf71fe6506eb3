// The game's single-instance components live in static fields, as the game's design asks; the tests
// that build scenes share one collection, so those fields never see two scenes at once. A class that
// only drives other processes (the release archive, the network namespaces) may take a collection of
// its own and run beside them: it shares no field with them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
