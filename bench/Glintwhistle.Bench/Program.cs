using BenchmarkDotNet.Running;
using Glintwhistle.Bench;

// The city frame driver: dotnet run -c Release --project bench/Glintwhistle.Bench -- city [minutes]
// The greedy player:    dotnet run -c Release --project bench/Glintwhistle.Bench -- balance [minutes] [seeds...]
// One benchmark class:   dotnet run -c Release --project bench/Glintwhistle.Bench -- --filter '*Name*'
// The balance simulator:  dotnet run -c Release --project bench/Glintwhistle.Bench -- simulate [--hours H] [--strategy S]... [--out FOLDER]
if (args.Length > 0 && args[0] == "simulate") return Glintwhistle.Balance.SimulateCommand.Run(args.Skip(1), Console.Out, Console.Error);
if (args.Length > 0 && args[0] == "balance")
{
    BalanceDriver.Run(args);
    return 0;
}
// Listening without a sound card: dotnet run -c Release --project bench/Glintwhistle.Bench -- audio [seconds] [folder]
if (args.Length > 0 && args[0] == "audio")
{
    AudioRender.Run(args);
    return 0;
}
// Damaged stores through the real load: dotnet run -c Release --project bench/Glintwhistle.Bench -- save-sweep [variants] [seed]
if (args.Length > 0 && args[0] == "save-sweep")
{
    SaveSweep.Run(args);
    return 0;
}
// The city camera's vertices by group: dotnet run -c Release --project bench/Glintwhistle.Bench -- vertices [groups]
if (args.Length > 0 && args[0] == "vertices")
{
    CityViewVertices.Run(args);
    return 0;
}
if (args.Length > 0 && args[0] == "city")
{
    CityFrameDriver.Run(args);
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Glintwhistle.Bench.SaveCheckBenchmark).Assembly).Run(args);
return 0;
