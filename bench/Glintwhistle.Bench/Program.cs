using BenchmarkDotNet.Running;

// Run one benchmark class with: dotnet run -c Release --project bench/Glintwhistle.Bench -- --filter '*Name*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
