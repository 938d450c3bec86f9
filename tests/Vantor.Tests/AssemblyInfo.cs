// These tests run the program in-process and read what it writes to the process's console (Console.SetOut is
// process-wide), and several open real windows under one X display: they run one at a time. The engine itself
// keeps no process-wide state; the platform and game test projects run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
