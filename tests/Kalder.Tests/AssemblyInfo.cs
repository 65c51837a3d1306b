// Test classes run side by side: the engine core, the game context and the engine's services are
// per thread, and xunit runs each test (constructor, method, dispose) on one thread.
