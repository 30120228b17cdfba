namespace Glintwhistle.Game.Tests;

/// <summary>
/// The start-ups through the real embedded services (sign-in, save load, start-up modules) wait on
/// their background threads in real time; beside a full machine of other tests one such load was
/// seen to take longer than a minute. They run after the rest, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealStartUpCollection
{
    public const string Name = "Real start-up";
}
