// Each test here boots a whole app or opens the process's one raylib window: they take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
