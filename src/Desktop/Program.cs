Console.WriteLine("Glintwhistle Motors");
