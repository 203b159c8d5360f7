using System.CommandLine;
using Ledge.Desktop;

StartLaps.Begin();
WindowsConsole.AttachToParent();
return Cli.Run(args);
