// Test classes run side by side: every engine keeps its own state (the current engine of its thread and
// flow, singletons, the level registry, log listeners), and each child game has its own data and settings
// directories and its own virtual screen (a random display number, tried again when taken). Most tests here
// start the game as a child process that keeps a few cores busy, so a few run at once: more would only
// make each slower, and push the timed parts of start-up (the rehearsal's two seconds) past their bounds.
// Tests that change what is shared by the whole process sit in the ProcessWide collection, which runs alone.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
