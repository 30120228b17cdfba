using BenchmarkDotNet.Running;
using Glintwhistle.Bench;

// The city frame driver: dotnet run -c Release --project bench/Glintwhistle.Bench -- city [minutes]
// The greedy player:    dotnet run -c Release --project bench/Glintwhistle.Bench -- balance [minutes] [seeds...]
// One benchmark class:   dotnet run -c Release --project bench/Glintwhistle.Bench -- --filter '*Name*'
if (args.Length > 0 && args[0] == "balance")
{
    BalanceDriver.Run(args);
    return;
}
// Listening without a sound card: dotnet run -c Release --project bench/Glintwhistle.Bench -- audio [seconds] [folder]
if (args.Length > 0 && args[0] == "audio")
{
    AudioRender.Run(args);
    return;
}
if (args.Length > 0 && args[0] == "city")
{
    CityFrameDriver.Run(args);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
