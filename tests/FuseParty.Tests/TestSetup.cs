// Each test class is a collection of its own, and the collections run side by side: a scene's parts are
// reached through doors kept per flow of work (FuseParty.Host.Scene.DoorSet), and a test's flow is its
// own, so two tests' scenes never open each other's parts. Some run alone, after the rest, in a
// collection that says so: those that open raylib in the test process, which holds one window and one
// sound device (RaylibInProcess), and those whose outcome rests on real time (RealTimeAlone). The games
// whose windows open on the run's shared virtual screen take turns beside the rest (SharedScreen).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
