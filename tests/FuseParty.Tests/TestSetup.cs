// Each test class is a collection of its own, and the collections run side by side: a scene's parts are
// reached through doors kept per flow of work (FuseParty.Host.Scene.DoorSet), and a test's flow is its
// own, so two tests' scenes never open each other's parts. What a process holds only once runs alone,
// after the rest, in a collection that says so: raylib in the test process (its window and its sound
// device; RaylibInProcess) and network namespaces entered from the test process (SerialNetworkNamespaces).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
