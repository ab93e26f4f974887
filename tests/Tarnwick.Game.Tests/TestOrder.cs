// Some game classes still share process-wide state (installation settings, the crash reporter, the hot-update
// runtime) with the scripts they run: the assembly's tests take turns until those live on the host.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
