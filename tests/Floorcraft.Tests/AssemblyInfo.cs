// Test classes run side by side: each harness builds its own engine with its own clock, input,
// random source and save. What shares a process-wide resource (the display, the board server,
// the resource folder, the heap, a child process) sits in a collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
