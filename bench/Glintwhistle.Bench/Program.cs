using BenchmarkDotNet.Running;
using Glintwhistle.Bench;

// The city frame driver: dotnet run -c Release --project bench/Glintwhistle.Bench -- city [minutes]
// One benchmark class:   dotnet run -c Release --project bench/Glintwhistle.Bench -- --filter '*Name*'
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
