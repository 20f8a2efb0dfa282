// The game keeps its singletons in statics (one audio manager, one level run per scene), so
// tests that boot the game must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
