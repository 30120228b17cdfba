/*
 * Picks the command from the first argument, passes it the rest and returns its result as the exit
 * code.
 */
using Glintwhistle.Engine;
using Glintwhistle.Tools;

// The game's own lines (contest parsing) stay quiet unless something is wrong.
Log.MinimumConsoleLevel = LogLevel.Warning;
// --version and --help are recognised anywhere on the line, so they win over the commands below.
if (args.Contains("--version"))
{
    Console.Out.WriteLine(ProgramVersion.Describe("glintwhistle-tools", typeof(ContestCommand).Assembly));
    return 0;
}
if (args.Contains("--help"))
{
    Console.Out.WriteLine(ContestCommand.Usage + "usage: glintwhistle-tools icons DIR    the game's icon at the package sizes, .ico and .icns\n  --help     print this and exit\n  --version  print the version and the commit it was built from, and exit");
    return 0;
}
if (args.Length > 0 && args[0] == IconCommand.Verb) return IconCommand.Run(args[1..], Console.Out, Console.Error);
if (args.Length == 0 || args[0] != ContestCommand.Verb)
{
    Console.Error.WriteLine(ContestCommand.Usage);
    // No arguments or -h counts as asking for help and succeeds; an unknown command fails.
    return args.Length == 0 || args[0] is "-h" ? 0 : ContestCommand.BadInput;
}
return ContestCommand.Run(args[1..], Console.Out, Console.Error);
