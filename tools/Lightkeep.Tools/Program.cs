/*
 * Routes the process's arguments to one tool and returns its exit code. A lone worker argument
 * makes the process serve as a worker over standard input and output; otherwise the arguments are
 * parsed into a request, whose kind picks the command.
 */
using Spectre.Console;

namespace Lightkeep.Simulation;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [Workers.WorkerArgument]) return Workers.Serve(Console.In, Console.Out);
        var request = ToolsCommandLine.Parse(args);
        switch (request.Kind)
        {
            case ToolKind.Refused:
                // The final full stop is trimmed so the hint continues the sentence; exit code 2
                // marks the refusal.
                Console.Error.WriteLine($"lightkeep-tools: {request.Error!.TrimEnd('.')} (see --help)");
                return 2;
            case ToolKind.Informational:
                return request.ShowInformation(Console.Out);
            case ToolKind.Simulate:
                return SimulateCommand.Run(request.Simulate!, AnsiConsole.Console);
            case ToolKind.Career:
                return CareerCommand.Run(request.Career!, AnsiConsole.Console);
            case ToolKind.Tune:
                return TuneCommand.Run(request.Tune!, AnsiConsole.Console);
            default:
                return WavesCommand.Run(request.WavesWorld, AnsiConsole.Console);
        }
    }
}
