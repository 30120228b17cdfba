using Glintwhistle.Engine;
using Glintwhistle.Tools;

// The game's own lines (contest parsing) stay quiet unless something is wrong.
Log.MinimumConsoleLevel = LogLevel.Warning;
if (args.Length == 0 || args[0] != ContestCommand.Verb)
{
    Console.Error.WriteLine(ContestCommand.Usage);
    return args.Length == 0 || args[0] is "--help" or "-h" ? 0 : ContestCommand.BadInput;
}
return ContestCommand.Run(args[1..], Console.Out, Console.Error);
