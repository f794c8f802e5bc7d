// Hands the arguments to ResortProgram.Run and returns its result as the exit code.
return Resort.App.Startup.ResortProgram.Run(args);
