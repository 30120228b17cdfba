using Glintwhistle.ServerBench;

// dotnet run -c Release --project bench/Glintwhistle.ServerBench -- MODE [--key value ...]
//   autosave  --players 1000 --seconds 300 --interval 2 --storage sqlite|postgres [--postgres CONN] [--delta yes] [--load-processes 4]   whole saves, or changes only
//   signins   --seconds 20 --concurrency 64 [--server-cpus 0] [--storage ...]
//   writes    --seconds 20 --concurrency 256 [--storage ...]
//   ranks     --entries 1000000 --lookups 1000000 [--redis host:port]
//   costs     [--postgres CONN]   where one request's time goes
//   views     [BenchmarkDotNet arguments]   the node's own work per watched contest write, sockets aside (PathViewBenchmark)
//   board     --entries 1000000 --reads 2000 --top 100 [--concurrency 1] [--storage ...] [--server-redis host:port --set RedisPrefix=x:]   a leaderboard read on a big contest, seeded in the database
//   push      --writes 1000 --gap 10 --postgres CONN --redis host:port [--server-cpus 2 --server-cpus-b 3]   node to node: written on A, heard on B
//   flood     --flood link|slow|push --seconds 20 --attackers 64 [--lift-link 1]   /health/live while one address floods the server
//   fanout    --entries 1500 --subscribers 1000 --writes 20 [--server-cpus 0] [--perf-map 1 --pause-before-writes 10]   one contest watched by many
if (args.FirstOrDefault() == "views")
{
    BenchmarkDotNet.Running.BenchmarkRunner.Run<PathViewBenchmark>(args: args.Skip(1).ToArray());
    return 0;
}
var options = BenchOptions.Parse(args.Skip(1).ToArray());
switch (args.FirstOrDefault())
{
    case "autosave": await LoadBench.AutosaveAsync(options); break;
    case "autosave-share": await AutosavePlayers.ShareAsync(options); break;
    case "signins": await LoadBench.SignInsAsync(options); break;
    case "writes": await LoadBench.WritesAsync(options); break;
    case "ranks": await RankBench.RunAsync(options); break;
    case "costs": await CostBench.RunAsync(options); break;
    case "fanout": await FanoutBench.RunAsync(options); break;
    case "board": await BoardBench.RunAsync(options); break;
    case "push": await PushBench.RunAsync(options); break;
    case "flood": await FloodBench.RunAsync(options); break;
    default:
        Console.Error.WriteLine("modes: autosave, signins, writes, ranks, costs, fanout, board, push, flood, views (see Program.cs)");
        return 1;
}
return 0;
