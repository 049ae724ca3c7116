// Test classes run side by side: each harness builds its own engine with its own clock, input,
// random source and save. Real windows share a display and the online tests a board server, so
// each of those groups is one collection whose tests run one after another (each collection
// has its own display or server); what the whole process shares (the resource folder, the heap,
// a child process killed mid-write) sits in a collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
