// Test classes run side by side: every engine keeps its own state (the current engine of its thread and
// flow, singletons, the level registry, log listeners). Tests that change what is shared by the whole
// process (the file layer's fault hooks) sit in the ProcessWide collection, which runs alone.
