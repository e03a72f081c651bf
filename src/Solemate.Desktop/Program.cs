Console.WriteLine("Solemate");
