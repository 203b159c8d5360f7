using System.CommandLine;
using Ledge.Desktop;

WindowsConsole.AttachToParent();
return Cli.Run(args);
