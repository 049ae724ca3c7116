// Test classes run side by side: each harness builds its own engine with its own clock, input,
// random source and save. Real windows share a display, so each group of them is one collection
// whose tests run one after another, beside the rest, on its own display. What must have the
// machine or the process to itself runs alone, after the rest: the tour that hears the speakers,
// the board server's tests (the online soak weighs the heap), and the process-wide collection
// (the resource folder, the heap, a child process killed mid-write).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
