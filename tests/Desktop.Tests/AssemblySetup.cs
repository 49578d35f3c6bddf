// A process holds one window at a time, and the window tests share the engine's static state: run them one by one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
