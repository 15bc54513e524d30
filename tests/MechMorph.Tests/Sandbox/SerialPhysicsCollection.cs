namespace MechMorph.Tests.Sandbox;

/// <summary>
/// Tests that step a large physics world for seconds run alone, after the parallel ones: Jitter2's
/// worker pool is process-wide, and a long single-threaded world stepping beside a test that steps
/// on several threads was seen to hang the run.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialPhysicsCollection
{
    public const string Name = "Serial physics";
}
