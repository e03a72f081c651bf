// Benchmarks of the headless simulation and of drawing come here.
Console.WriteLine("No benchmarks yet.");
