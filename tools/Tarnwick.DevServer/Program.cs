Console.Error.WriteLine("Tarnwick.DevServer: not built yet.");
return 1;
