namespace Velmora.Tests;

/// <summary>Tests that use the engine's shared state run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
