// raylib keeps one window (and its GL context) per process in its own globals, bound to the thread that opened
// it: two tests cannot each have a window at the same time, so every test here takes its turn.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
