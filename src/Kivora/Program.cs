Console.WriteLine("Kivora");
