// Attaches the console before taking its writers, then returns the run's result as exit code.
Slashline.Desktop.WindowsConsole.AttachToParent();
return Slashline.Desktop.App.Run(args, Console.Out, Console.Error);
