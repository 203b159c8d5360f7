using System.CommandLine;
using Ledge.Desktop;

StartLaps.Begin();
// The content takes the longest of the start's own work: it is read while the command line is.
ContentStart.BeginEarly(args);
WindowsConsole.AttachToParent();
return Cli.Run(args);
