// The value AppMain.Run returns becomes the exit code of the process.
return Tarnwick.App.AppMain.Run(args);
