// Hands the command line to the server and returns its exit code.
return CrossPromoDemoServer.DemoServerProgram.Run(args);
