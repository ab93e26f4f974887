System.Console.Error.WriteLine("Tarnwick.Bench: not built yet.");
return 1;
