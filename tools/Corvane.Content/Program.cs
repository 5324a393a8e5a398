// Runs the command on the console and returns its exit code.
return Corvane.Content.Cli.Run(args, Console.Out, Console.Error);
