namespace Whirlblade.Engine.Tests;

/// <summary>
/// Tests that measure what the whole process shares (the managed heap) run alone, after the tests
/// that run in parallel: beside other tests' engines, a frame now and then counted bytes that a run
/// alone never shows.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "whole process";
}
