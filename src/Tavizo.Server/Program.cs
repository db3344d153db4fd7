// Passes the command line to ServerProgram.Run, whose result becomes the exit code.
return await Tavizo.Server.ServerProgram.Run(args);
