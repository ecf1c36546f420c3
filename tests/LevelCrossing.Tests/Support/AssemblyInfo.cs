// The runtime's state is process-wide (the current world, Device settings, log listeners, the content root): every
// class without a [Collection] is in the one collection of the assembly, and its tests run one after another. A class
// whose tests only drive processes of their own (the game, the test helper, a sound server) names a collection of its
// own and runs beside the others; its window tests each get a display of their own ([OwnDisplay]). Eight at a time: two
// of them mostly wait on package builds.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 8)]
[assembly: TestCollectionOrderer("LevelCrossing.Tests.Support.LongestFirst", "LevelCrossing.Tests")]
