using BenchmarkDotNet.Attributes;
using Glintwhistle.Services.Auth;

namespace Glintwhistle.Bench;

/// <summary>
/// What one e-mail sign-in costs the machine: an Argon2id hash at the shipped cost (19 MiB, 2
/// passes, 1 lane), which is also the floor an attacker pays per guess.
/// </summary>
[MemoryDiagnoser]
public class PasswordHashBenchmark
{
    const string Password = "pit stop 2026";
    readonly Argon2idPasswordHash hasher = new();
    string hash = "";

    [GlobalSetup]
    public void Setup() => hash = hasher.Hash(Password);

    [Benchmark]
    public string Hash() => hasher.Hash(Password);

    [Benchmark]
    public bool Verify() => Argon2idPasswordHash.Verify(Password, hash);
}
