namespace Blobworks.Tests.Shared;

/// <summary>
/// Tests that change or watch what the whole process shares: the file layer's fault hooks (a write that fails
/// halfway, a slow disk) reach every engine's saves, the file writer's queue is one for all, the garbage
/// collector counts every thread's collections, and what a thread allocates in steady play depends on the
/// JIT's background compilation keeping up. They run alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
