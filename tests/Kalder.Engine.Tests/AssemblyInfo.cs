// The engine and the game keep process-wide state (time, the scene, the save record): one test at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
