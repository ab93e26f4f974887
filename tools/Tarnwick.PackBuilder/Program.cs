System.Console.Error.WriteLine("Tarnwick.PackBuilder: not built yet.");
return 1;
