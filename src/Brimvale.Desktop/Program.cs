using Brimvale.Engine.Hosting;

namespace Brimvale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // A recording is only replayable with the same seed, so fix one now and write it in the record.
        if (options.RecordFile is not null && options.Seed is null)
            options = LaunchOptions.Parse([.. args, "--seed", Environment.TickCount.ToString(System.Globalization.CultureInfo.InvariantCulture)], out _)!;
        return Launcher.Run(options);
    }
}
