using System.CommandLine;
using Ledge.Desktop;

return Cli.Run(args);
