/*
 * Passes the arguments to ForgeCli and returns its exit code.
 */
using Spirehold.Forge;

return ForgeCli.Run(args, Spectre.Console.AnsiConsole.Console, Console.Error);
