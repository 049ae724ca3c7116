// Passes the arguments to Cli.Run, whose result becomes the process exit code.
return Floorcraft.App.Cli.Run(args);
