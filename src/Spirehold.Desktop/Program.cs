/*
 * Parses the command line once, then takes the first matching exit: usage error, help, sound
 * export or the desktop host, whose result becomes the exit code.
 */
using Spirehold.Platform;

namespace Spirehold.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Hands over the time already elapsed since process start, which a clock begun here would
        // miss.
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
            StartupMarks.Enable(DateTime.Now - self.StartTime);
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"spirehold: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.ExportAudio != null)
        {
            var written = Spirehold.Game.Audio.AudioExport.WriteAll(options.ExportAudio);
            Console.WriteLine($"{written} sound files written to {options.ExportAudio}");
            // An export that writes nothing exits 1, distinct from 2 for bad arguments.
            return written > 0 ? 0 : 1;
        }

        return DesktopHost.Run(options);
    }
}
