// Test classes run side by side: every headless world plays a program run of its own, so the
// game's statics (cash, the level being played, the managers' instances, the active vehicle)
// never leak from one test into another running at the same time.
//
// A class that shares something with the whole process goes into a named collection (see
// Support/TestCollections.cs); both run alone, after the parallel tests:
//   [Collection(TestCollections.Process)]  Console capture, environment, current directory, fixed
//                                          paths, the asset cache folder, Launcher.Run/Program.Main,
//                                          spawned executables sharing a display, folder or lock.
//   [Collection(TestCollections.Window)]   the real window under Xvfb (a [DisplayFact] class outside
//                                          both fails TestCollectionTests).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
